using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The level select: a header like the shop's (the marks where the balance would be, close in the corner), the
// marks' legend, and the scrolling grid the screen fills with one tile per level.
public static partial class TemplateCatalog
{
    public const string LevelsScreenPath = StackManager.ScreenFolder + LevelsScreen.ScreenName;
    public const string LevelTilePath = "Prefabs/Rows/LevelTile";

    /// <summary>A tile of the grid, and the room between tiles.</summary>
    public static readonly Vector2 LevelTileSize = new(232, 270);
    public const float LevelTileGap = 24f;
    public const int LevelTileColumns = 4;

    static void RegisterLevelSelect(ResourceStore resources)
    {
        var tile = new Template("LevelTile", BuildLevelTile);
        resources.RegisterTemplate(LevelTilePath, tile);
        resources.RegisterTemplate(LevelsScreenPath, new Template(LevelsScreen.ScreenName, root => BuildLevelsScreen(root, tile)));
    }

    static void BuildLevelsScreen(SceneObject root, Template tile)
    {
        var screen = root.AddComponent<LevelsScreen>();
        screen.tileTemplate = tile;
        UiKit.Screen(root, Palette.Night);
        UiKit.CryptBackdrop(root);

        screen.txtMarks = MarksPanel(root, "Marks", new Vector2(40, -30));
        screen.btnClose = UiKit.Button(root, "btn-close", "", new Vector2(140, 140), screen.OnClosePressed, ButtonStyle.Icon,
            UiKit.TopRight, new Vector2(-40, -30), icon: "ui/icon_close");
        UiKit.Label(root, "Title", "LEVELS", new Vector2(900, 130), TextSize.Title, UiKit.Top, new Vector2(0, -220), Palette.Gold, id: "levels.title");

        // What the three marks mean, in the order the tiles show them.
        var legend = UiKit.Node(root, "Legend", new Vector2(1020, 80), UiKit.Top, new Vector2(0, -360)).Object;
        (string Name, string Sprite, string Text, string Id)[] marks =
        [
            ("Escaped", "ui/mark_escaped", "Escaped", "levels.mark.escaped"),
            ("Untouched", "ui/mark_untouched", "Never caught", "levels.mark.untouched"),
            ("Par", "ui/mark_par", "Within par", "levels.mark.par"),
        ];
        for (int i = 0; i < marks.Length; i++)
        {
            var entry = UiKit.Node(legend, marks[i].Name, new Vector2(340, 80), new Vector2(0f, 0.5f), new Vector2(i * 340, 0)).Object;
            UiKit.Image(entry, "Icon", marks[i].Sprite, new Vector2(68, 68), new Vector2(0f, 0.5f), new Vector2(4, 0), Palette.Gold).PointerTarget = false;
            UiKit.Label(entry, "Text", marks[i].Text, new Vector2(258, 70), TextSize.Small, new Vector2(0f, 0.5f), new Vector2(80, 0),
                Palette.TextDim, BoxAlign.MiddleLeft, id: marks[i].Id);
        }

        // The window of the grid ends above the banner's strip (12% of the width, 130 units); the tiles scroll behind
        // its edges.
        var window = UiKit.Node(root, "Grid", new Vector2(1000, 1330), UiKit.Top, new Vector2(0, -450)).Object;
        // Catches the pointer so a drag between the tiles scrolls too; it draws nothing.
        var catcher = window.AddComponent<Picture>();
        catcher.Sprite = new Sprite("ui/backdrop");
        catcher.Color = Color.Clear;
        window.AddComponent<UiClip>();
        var scroll = window.AddComponent<UiScroll>();
        // The page of tiles spans the window's width and hangs from its top; the screen sets its height.
        var content = RectLayout.CreateUnder(window, "Content");
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.ExtraSize = new Vector2(0f, 100f);
        content.AnchorShift = Vector2.Zero;
        scroll.Content = content;
        screen.grid = scroll;
    }

    /// <summary>A card with the mark's star and the marks earned out of all there are ("87 / 360"); the text is set in code.</summary>
    static TextLabel MarksPanel(SceneObject parent, string name, Vector2 position, Vector2? anchor = null)
    {
        var panel = UiKit.Panel(parent, name, new Vector2(400, 130), anchor ?? UiKit.TopLeft, position, Palette.Card).Object;
        UiKit.Image(panel, "Icon", "ui/star", new Vector2(90, 90), new Vector2(0f, 0.5f), new Vector2(25, 0), Palette.Gold).PointerTarget = false;
        return UiKit.Label(panel, "Text", "0 / 360", new Vector2(260, 100), TextSize.Heading, new Vector2(0f, 0.5f), new Vector2(130, 0),
            Palette.Gold, BoxAlign.MiddleLeft);
    }

    /// <summary>
    /// One level: its number, the three marks ("Marks/Escaped", "Marks/Untouched", "Marks/Par"), a caption
    /// (the best time, "PLAY" or "Locked") and the padlock of a locked level. The screen names the tile with the
    /// level's number and gives it its look.
    /// </summary>
    static void BuildLevelTile(SceneObject root)
    {
        var rect = root.AddComponent<RectLayout>();
        rect.Size = LevelTileSize;
        var face = root.AddComponent<Picture>();
        face.Sprite = new Sprite("ui/panel");
        face.Color = Palette.Card;
        root.AddComponent<UiButton>();

        UiKit.Label(root, "Number", "1", new Vector2(200, 100), TextSize.Heading, UiKit.Top, new Vector2(0, -22));
        var marks = UiKit.Node(root, "Marks", new Vector2(204, 64), UiKit.Center, new Vector2(0, -12)).Object;
        foreach (var (name, sprite, x) in new[] { ("Escaped", "ui/mark_escaped", -70f), ("Untouched", "ui/mark_untouched", 0f), ("Par", "ui/mark_par", 70f) })
            UiKit.Image(marks, name, sprite, new Vector2(58, 58), position: new Vector2(x, 0), color: Palette.Gold).PointerTarget = false;
        UiKit.Image(root, "Lock", "ui/icon_lock", new Vector2(84, 84), position: new Vector2(0, -12), color: Palette.TextDim).PointerTarget = false;
        UiKit.Label(root, "Caption", "", new Vector2(212, 60), TextSize.Small, UiKit.Bottom, new Vector2(0, 22), Palette.TextDim);
    }
}
