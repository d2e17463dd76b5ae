using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>The game's interface palette: one look for every screen and dialog.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#0f0b16");
    public static readonly Color Backdrop = new(0.03f, 0.02f, 0.05f, 0.72f);
    public static readonly Color Panel = Color.FromHex("#261c36");
    public static readonly Color PanelEdge = Color.FromHex("#4a3866");
    public static readonly Color Card = Color.FromHex("#33264a");
    public static readonly Color Text = Color.FromHex("#f3eadb");
    public static readonly Color TextDim = Color.FromHex("#a795c0");
    public static readonly Color Gold = Color.FromHex("#f0b544");
    public static readonly Color Green = Color.FromHex("#4fbf6a");
    public static readonly Color Red = Color.FromHex("#d8493c");
    public static readonly Color Blue = Color.FromHex("#4f8fd8");
    public static readonly Color Grey = Color.FromHex("#5d5470");
}

/// <summary>Text sizes in canvas units (reference pixels of the 1080 × 1920 canvas).</summary>
public static class TextSize
{
    public const int Title = 96;
    public const int Heading = 72;
    public const int Body = 54;
    public const int Button = 58;
    public const int Small = 42;
}

public enum ButtonStyle
{
    Primary,
    Success,
    Danger,
    Neutral,
    Icon,
}

/// <summary>
/// Builders for the screens' templates. Positions are canvas units from an anchor point; every element is a
/// rectangle under its parent. Sprite names are those the host paints ("ui/..."): panels, buttons and icons come in
/// greys, so the colours given here tint them.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// Makes a template's root a screen: it fills the canvas and starts transparent (the screen stack fades it in).
    /// With a backdrop colour it also covers what lies below, so taps never fall through an open dialog.
    /// </summary>
    public static RectLayout Screen(SceneObject root, Color? backdrop = null)
    {
        var rect = root.GetComponent<RectLayout>() ?? root.AddComponent<RectLayout>();
        rect.Stretch();
        root.AddComponent<UiGroup>().Alpha = 0f;
        if (backdrop is { } color)
        {
            var picture = root.AddComponent<Picture>();
            picture.Sprite = new Sprite("ui/backdrop");
            picture.Color = color;
        }
        return rect;
    }

    /// <summary>The painted crypt behind a full screen's cards: the screen's first child, filling it, catching no taps.</summary>
    public static Picture CryptBackdrop(SceneObject screen)
    {
        var picture = Fill(screen, "Backdrop").Object.AddComponent<Picture>();
        picture.Sprite = new Sprite("ui/crypt_backdrop");
        picture.PointerTarget = false;
        return picture;
    }

    /// <summary>An empty rectangle of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor.</summary>
    public static RectLayout Node(SceneObject parent, string name, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var rect = RectLayout.CreateUnder(parent, name);
        var a = anchor ?? Center;
        rect.SetAnchors(a, a);
        rect.Pivot = a;
        rect.Size = size;
        rect.AnchorShift = position ?? Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle that fills its parent, inset by a margin.</summary>
    public static RectLayout Fill(SceneObject parent, string name, float inset = 0f)
    {
        var rect = RectLayout.CreateUnder(parent, name);
        rect.Stretch();
        rect.LowerLeftOffset = new Vector2(inset);
        rect.UpperRightOffset = new Vector2(-inset);
        return rect;
    }

    public static Picture Image(SceneObject parent, string name, string sprite, Vector2 size, Vector2? anchor = null, Vector2? position = null, Color? color = null)
    {
        var picture = Node(parent, name, size, anchor, position).Object.AddComponent<Picture>();
        picture.Sprite = new Sprite(sprite);
        picture.Color = color ?? Color.White;
        picture.PreserveAspect = true;
        return picture;
    }

    /// <summary>A panel (a framed card) that blocks the pointer.</summary>
    public static RectLayout Panel(SceneObject parent, string name, Vector2 size, Vector2? anchor = null, Vector2? position = null, Color? color = null)
    {
        var rect = Node(parent, name, size, anchor, position);
        var picture = rect.Object.AddComponent<Picture>();
        picture.Sprite = new Sprite("ui/panel");
        picture.Color = color ?? Palette.Panel;
        return rect;
    }

    /// <param name="id">The text's id in the string tables; the label then follows the player's language.</param>
    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 size, int fontSize = TextSize.Body,
        Vector2? anchor = null, Vector2? position = null, Color? color = null, BoxAlign align = BoxAlign.Middle, bool bestFit = true,
        string? id = null)
    {
        var label = Node(parent, name, size, anchor, position).Object.AddComponent<TextLabel>();
        SetUp(label, text, fontSize, color, align, bestFit, id);
        return label;
    }

    /// <summary>A text that fills its parent (a button's caption, a row's description).</summary>
    public static TextLabel FillLabel(SceneObject parent, string name, string text, int fontSize = TextSize.Body, Color? color = null,
        BoxAlign align = BoxAlign.Middle, float inset = 12f, bool bestFit = true, string? id = null)
    {
        var label = Fill(parent, name, inset).Object.AddComponent<TextLabel>();
        SetUp(label, text, fontSize, color, align, bestFit, id);
        return label;
    }

    static void SetUp(TextLabel label, string text, int fontSize, Color? color, BoxAlign align, bool bestFit, string? id)
    {
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Text;
        label.Alignment = align;
        label.Wrap = true;
        if (bestFit)
        {
            label.BestFit = true;
            label.BestFitMax = fontSize;
            label.BestFitMin = Math.Max(18, fontSize / 2);
        }
        // Every label draws in the language's font, code-filled ones too: a CJK text in the Latin font shows as boxes.
        label.Object.AddComponent<LocaleTextFont>();
        if (id is not null) label.Object.AddComponent<LocaleText>().txtID = id;
    }

    /// <summary>
    /// A button with a caption child named "Text" (or an icon child named "Icon" for the icon style); the handler
    /// receives the pressed button.
    /// </summary>
    /// <param name="captionId">The caption's id in the string tables (see <see cref="Label"/>).</param>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 size, Action<UiButton> onPress,
        ButtonStyle style = ButtonStyle.Primary, Vector2? anchor = null, Vector2? position = null, string? icon = null, string? captionId = null)
    {
        var rect = Node(parent, name, size, anchor, position);
        var picture = rect.Object.AddComponent<Picture>();
        picture.Sprite = new Sprite(style switch
        {
            ButtonStyle.Success => "ui/button_green",
            ButtonStyle.Danger => "ui/button_red",
            ButtonStyle.Neutral => "ui/button_grey",
            ButtonStyle.Icon => "ui/button_round",
            _ => "ui/button_gold",
        });
        picture.Color = style switch
        {
            ButtonStyle.Success => Palette.Green,
            ButtonStyle.Danger => Palette.Red,
            ButtonStyle.Neutral => Palette.Grey,
            ButtonStyle.Icon => Palette.Card,
            _ => Palette.Gold,
        };
        var button = rect.Object.AddComponent<UiButton>();
        button.Pressed += onPress;
        float iconSide = MathF.Min(size.X, size.Y) * 0.62f;
        float iconCentre = caption.Length > 0 ? -size.X * 0.3f : 0f;
        if (icon is not null)
        {
            var iconPicture = Image(rect.Object, "Icon", icon, new Vector2(iconSide), position: new Vector2(iconCentre, 0));
            iconPicture.PointerTarget = false;
        }
        if (caption.Length > 0 || icon is null)
        {
            var text = FillLabel(rect.Object, "Text", caption, TextSize.Button, style == ButtonStyle.Primary ? Palette.Night : Palette.Text, inset: 18f, id: captionId);
            if (icon is not null)
            {
                // Beside the icon, with room on the right too, so a long caption keeps off the button's edge.
                var area = text.Object.GetComponent<RectLayout>()!;
                float iconRight = size.X / 2f + iconCentre + iconSide / 2f;
                area.LowerLeftOffset = new Vector2(iconRight + 10f, area.LowerLeftOffset.Y);
                area.UpperRightOffset = new Vector2(-size.X * 0.08f, area.UpperRightOffset.Y);
            }
        }
        return button;
    }

    /// <summary>
    /// A small coin at the right end of a button whose icon is not the coin (a video's), so the coins it pays show
    /// as coins; the caption makes room for it.
    /// </summary>
    public static Picture TrailingCoin(UiButton button)
    {
        var size = button.GetComponent<RectLayout>()!.Size;
        float side = size.Y * 0.42f;
        var coin = Image(button.Object, "Coin", "ui/coin", new Vector2(side), new Vector2(1f, 0.5f), new Vector2(-size.X * 0.06f, 0), Palette.Gold);
        coin.PointerTarget = false;
        if (button.Object.Find("Text")?.GetComponent<RectLayout>() is { } caption)
            caption.UpperRightOffset = new Vector2(-(size.X * 0.06f + side + 8f), caption.UpperRightOffset.Y);
        return coin;
    }

    /// <summary>A slowly turning sunburst to set behind a reward; it catches no taps.</summary>
    public static Picture Rays(SceneObject parent, string name, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var rays = Image(parent, name, "ui/rays", size, anchor, position, Palette.Gold.WithAlpha(0.55f));
        rays.PointerTarget = false;
        rays.Object.AddComponent<Spin>().degreesPerSecond = -30f;
        return rays;
    }

    /// <summary>A horizontal bar that fills from the left: the loading progress.</summary>
    public static (RectLayout Back, RectLayout Fill) Bar(SceneObject parent, string name, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var back = Panel(parent, name, size, anchor, position, Palette.Card);
        back.Object.GetComponent<Picture>()!.Sprite = new Sprite("ui/bar_back");
        var fill = RectLayout.CreateUnder(back.Object, "Fill");
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.LowerLeftOffset = new Vector2(8f, 8f);
        fill.UpperRightOffset = new Vector2(8f, -8f);
        var picture = fill.Object.AddComponent<Picture>();
        picture.Sprite = new Sprite("ui/bar_fill");
        picture.Color = Palette.Gold;
        return (back, fill);
    }
}
