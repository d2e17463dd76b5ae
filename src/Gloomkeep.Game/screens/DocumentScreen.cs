using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// One of the game's own documents (<see cref="GameDocument"/>: the privacy policy, the terms of use) on a page that
/// scrolls with the wheel, a drag, or the up and down keys, in the player's language (English before consent, when
/// no table is loaded yet). The consent screen opens it beside itself, off the stack, since the managers are not
/// running then; the settings open it as a dialog of the stack. Either way close or the back key leaves it.
/// </summary>
public sealed class DocumentScreen : StackDialog
{
    /// <summary>Canvas units a second the page moves while a direction is held.</summary>
    public const float KeyScrollSpeed = 1400f;

    const float Spacing = 28f;
    const float Padding = 16f;

    /// <summary>What to show; set by the opener before the first frame.</summary>
    public GameDocument? document;

    public TextLabel? txtTitle;
    public UiScroll? scroll;

    /// <summary>The page's column, filled with a label per heading and paragraph.</summary>
    public ColumnLayout? column;

    /// <summary>The scroll bar's thumb, along the page's right edge.</summary>
    public RectLayout? thumb;

    readonly List<TextLabel> parts = new();

    /// <summary>The labels of the page, in order.</summary>
    public IReadOnlyList<TextLabel> Parts => parts;

    protected override void Start()
    {
        if (document is null || column is null)
        {
            Close();
            return;
        }
        if (txtTitle is not null) Show(txtTitle, document.TitleId);
        float width = column.Rect.Size.X - 2 * Padding;
        foreach (var section in document.Sections)
        {
            if (section.HeadingId is { } heading) parts.Add(Part(heading, width, TextSize.Button, Palette.Gold));
            parts.Add(Part(section.TextId, width, TextSize.Small, Palette.Text));
        }
        FitPage();
    }

    TextLabel Part(string id, float width, int size, Color color)
    {
        var label = UiKit.Label(column!.Object, "Part-" + (parts.Count + 1), "", new Vector2(width, size), size, UiKit.TopLeft,
            color: color, align: BoxAlign.TopLeft, bestFit: false);
        label.LineSpacing = 1.15f;
        Show(label, id);
        return label;
    }

    // In the player's language, and so kept; before consent there is no table to follow, so the English one is read.
    static void Show(TextLabel label, string id)
    {
        label.Text = GameTexts.Get(id);
        label.ShowText(id);
    }

    protected override void Update()
    {
        if (scroll is null) return;
        var input = Runtime.Input;
        float direction = (input.IsHeld(InputAction.Down) ? 1f : 0f) - (input.IsHeld(InputAction.Up) ? 1f : 0f);
        if (direction != 0f) scroll.ScrollBy(direction * KeyScrollSpeed * Runtime.Clock.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        FitPage();
        ShowThumb();
    }

    /// <summary>
    /// Each label as tall as its text at its width (a new language, or new font metrics, wraps it anew), and the
    /// page as tall as them all.
    /// </summary>
    void FitPage()
    {
        if (column is null || scroll?.Content is not { } page) return;
        float total = 2 * Padding;
        for (int i = 0; i < parts.Count; i++)
        {
            var label = parts[i];
            var rect = label.Rect;
            float needed = MathF.Ceiling(TextLayout.BlockHeight(label.Lines.Count, label.LineHeight, label.LineSpacing)) + 4f;
            if (MathF.Abs(rect.Size.Y - needed) > 0.5f) rect.Size = rect.Size with { Y = needed };
            total += needed + (i > 0 ? Spacing : 0f);
        }
        if (MathF.Abs(page.Size.Y - total) > 0.5f) page.Size = page.Size with { Y = total };
    }

    void ShowThumb()
    {
        if (thumb is null || scroll is null || thumb.Object.Parent?.GetComponent<RectLayout>() is not { } track) return;
        float pageHeight = scroll.Content?.Size.Y ?? 0f;
        float window = scroll.Rect.Size.Y;
        bool scrolls = pageHeight > window + 1f;
        track.Object.SetActive(scrolls);
        if (!scrolls) return;
        float length = MathF.Max(60f, track.Size.Y * window / pageHeight);
        float travel = track.Size.Y - length;
        float share = scroll.MaxOffset > 0f ? scroll.Offset / scroll.MaxOffset : 0f;
        thumb.Size = thumb.Size with { Y = length };
        thumb.AnchorShift = new Vector2(0f, -travel * share);
    }

    public void OnClosePressed(UiButton? btn) => Press(btn, OnClosePressedHandler);

    IEnumerator OnClosePressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        Close();
    }

    protected override void OnBackKey() => Close();

    /// <summary>Leaves the document: as a dialog of the stack when it is one, else by itself (over the consent screen).</summary>
    public void Close()
    {
        if (StackManager.HasInstance && StackManager.Instance.ScreenStack.Any(e => e.screenObject == Object)) CloseDialog();
        else
        {
            Object.SetActive(false);
            Object.Destroy();
        }
    }
}
