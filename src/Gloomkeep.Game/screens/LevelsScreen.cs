using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The level select ("LevelsScreen"), a full screen opened from the main menu: every level as a tile of a
/// scrolling grid. A won tile shows the marks earned and the best time and plays the level again (a replay, which
/// leaves the saved progress alone); the current level's tile plays it as the main menu's play button does; a
/// locked tile says so. Close and the back key return to the main menu. The grid opens on the level played last
/// from it, else on the current level, with the keyboard and pad focus there.
/// </summary>
public sealed class LevelsScreen : Component
{
    public const string ScreenName = "LevelsScreen";

    public Template? tileTemplate;
    public UiScroll? grid;
    public TextLabel? txtMarks;
    public UiButton? btnClose;

    /// <summary>The level picked from the grid last, so coming back from it shows it again; 0 before any.</summary>
    static int lastPicked;

    static LevelsScreen() => StaticState.Register(() => lastPicked = 0);

    public enum TileState
    {
        Won,
        Current,
        Locked,
    }

    // Below a tile.
    static readonly ChildPath<TextLabel> TileNumber = new("Number");
    static readonly ChildPath TileMarks = new("Marks");
    static readonly ChildPath<Picture> EscapedMark = new("Marks/Escaped");
    static readonly ChildPath<Picture> UntouchedMark = new("Marks/Untouched");
    static readonly ChildPath<Picture> ParMark = new("Marks/Par");
    static readonly ChildPath<TextLabel> TileCaption = new("Caption");
    static readonly ChildPath TileLock = new("Lock");

    internal static ChildTable[] Children =>
    [
        new(TemplateCatalog.LevelTilePath, ChildTable.Root, TileNumber, TileMarks, EscapedMark, UntouchedMark, ParMark, TileCaption, TileLock),
    ];

    readonly List<UiButton> tiles = new();
    bool leaving;

    protected override void OnEnable()
    {
        StackManager.OnBackButtonEvent += GameUIManager_OnBackButtonPressed;
        FirebaseController.Instance.LogEvent("screen_change", "open", "levels");
    }

    protected override void OnDisable() => StackManager.OnBackButtonEvent -= GameUIManager_OnBackButtonPressed;

    protected override void Start()
    {
        BuildTiles();
        ShowMarksTotal(txtMarks);
        int focus = lastPicked is >= 1 and <= Constants.TotalLevels ? lastPicked : Math.Clamp(Constants.CurrentLevel, 1, Constants.TotalLevels);
        if (TileOf(focus) is { } tile)
        {
            tile.PreferredFocus = true;
            CentreOn(tile);
        }
    }

    /// <summary>The marks earned out of all there are, as "87 / 360".</summary>
    public static void ShowMarksTotal(TextLabel? label) =>
        label?.ShowPattern("{earned} / {all}", TextValue.Of("{earned}", LevelRecords.Instance?.TotalMarks ?? 0), TextValue.Of("{all}", LevelRecords.MarksOnOffer));

    /// <summary>The tile of a level, or null.</summary>
    public UiButton? TileOf(int level) => level >= 1 && level <= tiles.Count ? tiles[level - 1] : null;

    public static TileState StateOf(int level)
    {
        if (level == Constants.CurrentLevel) return TileState.Current;
        bool won = LevelRecords.Instance?.IsWon(level) ?? level < Constants.CurrentLevel;
        return won ? TileState.Won : TileState.Locked;
    }

    void BuildTiles()
    {
        if (grid?.Content is not { } content || tileTemplate is null) return;
        var size = TemplateCatalog.LevelTileSize;
        float gap = TemplateCatalog.LevelTileGap;
        int columns = TemplateCatalog.LevelTileColumns;
        int rows = (Constants.TotalLevels + columns - 1) / columns;
        float rowWidth = columns * size.X + (columns - 1) * gap;
        // Room above the first row and below the last for the focus ring.
        content.Size = content.Size with { Y = gap + rows * (size.Y + gap) };
        for (int level = 1; level <= Constants.TotalLevels; level++)
        {
            int row = (level - 1) / columns, column = (level - 1) % columns;
            var tile = Runtime.Instantiate(tileTemplate, parent: content.Object);
            tile.Name = Decimal(level);
            var rect = tile.GetComponent<RectLayout>()!;
            rect.SetAnchors(UiKit.Top, UiKit.Top);
            rect.Pivot = UiKit.Center;
            rect.AnchorShift = new Vector2(-rowWidth / 2f + size.X / 2f + column * (size.X + gap), -(gap + size.Y / 2f + row * (size.Y + gap)));
            var button = tile.GetComponent<UiButton>()!;
            button.Pressed += OnTilePressed;
            ShowTile(tile, level);
            tiles.Add(button);
        }
    }

    /// <summary>Gives a tile the look of its level's state: marks and best time when won, "PLAY" when current, the padlock when locked.</summary>
    public static void ShowTile(SceneObject tile, int level)
    {
        var state = StateOf(level);
        var records = LevelRecords.Instance;
        var marks = records?.MarksOf(level) ?? LevelMarks.None;
        if (TileNumber.Get(tile) is { } number)
        {
            number.ShowNumber(level);
            number.Color = state switch
            {
                TileState.Current => Palette.Night,
                TileState.Locked => Palette.TextDim,
                _ => Palette.Text,
            };
        }
        if (tile.GetComponent<Picture>() is { } face)
        {
            face.Sprite = new Sprite(state == TileState.Current ? "ui/button_gold" : "ui/panel");
            face.Color = state switch
            {
                TileState.Current => Palette.Gold,
                TileState.Locked => Palette.Panel,
                _ => Palette.Card,
            };
        }
        TileMarks.Find(tile)?.SetActive(state == TileState.Won);
        ShowMark(EscapedMark.Get(tile), marks.HasFlag(LevelMarks.Escaped));
        ShowMark(UntouchedMark.Get(tile), marks.HasFlag(LevelMarks.Untouched));
        ShowMark(ParMark.Get(tile), marks.HasFlag(LevelMarks.WithinPar));
        TileLock.Find(tile)?.SetActive(state == TileState.Locked);
        if (TileCaption.Get(tile) is { } caption)
        {
            caption.Color = state == TileState.Current ? Palette.Night : Palette.TextDim;
            if (state == TileState.Current) caption.ShowText(TextIds.LevelsPlay);
            else if (state == TileState.Locked) caption.ShowText(TextIds.LevelsLocked);
            else if (records?.Of(level) is { } record) caption.ShowText(TextIds.LevelsBest, TextValue.Of("{time}", Time(record.BestSeconds)));
            else caption.Text = "";
        }
    }

    // An earned mark shines; one still to earn is a faint outline of itself.
    static void ShowMark(Picture? mark, bool earned)
    {
        if (mark is null) return;
        mark.Color = earned ? Palette.Gold : Palette.Grey.WithAlpha(0.55f);
    }

    /// <summary>
    /// A time as the tiles show it: whole seconds rounded up ("0:41", "2:05"), so a time shown at or under par is
    /// within it. Digits and a colon read the same in every language the game has.
    /// </summary>
    public static string Time(float seconds)
    {
        int whole = (int)MathF.Ceiling(MathF.Max(0f, seconds) - 1e-4f);
        return Decimal(whole / 60) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Scrolls so the tile stands in the middle of the window, as far as the grid allows.</summary>
    void CentreOn(UiButton tile)
    {
        if (grid is null) return;
        // The content hangs from its top edge, so a tile's centre lies that far below it.
        float depth = -tile.Rect.RectInParent.Center.Y;
        grid.ScrollTo(depth - grid.Rect.Size.Y / 2f);
    }

    // ----- buttons -----

    public void OnTilePressed(UiButton btn)
    {
        if (leaving || !int.TryParse(btn.Object.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return;
        var state = StateOf(level);
        if (state == TileState.Locked)
        {
            // The padlock shakes: no level behind it yet.
            if (!ButtonPress.Accept(btn, animate: false)) return;
            Runtime.Tweens.StopTweens(btn.Object);
            btn.Object.TurnLocalTo(4f, 0.06f).Eased(Easing.Linear).Looped(4, LoopStyle.Yoyo).WhenDone(() => btn.Object.LocalRotation = 0f);
            return;
        }
        if (!ButtonPress.Accept(btn)) return;
        leaving = true;
        lastPicked = level;
        AdsManager.Instance?.HideBanner();
        StartRoutine(OnTilePressedHandler(level, state));
    }

    IEnumerator OnTilePressedHandler(int level, TileState state)
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        MainMenu.EnterLevel(replayLevel: state == TileState.Current ? 0 : level);
    }

    public void OnClosePressed(UiButton? btn)
    {
        if (leaving || !ButtonPress.Accept(btn)) return;
        leaving = true;
        StartRoutine(OnCloseHandler());
    }

    IEnumerator OnCloseHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        Close();
    }

    void Close() => StackManager.Instance.SpawanUIScreen("MainScreen", true, true, true);

    // Only while the level select is on top: an alert over it takes the press alone.
    void GameUIManager_OnBackButtonPressed()
    {
        if (leaving || StackManager.Instance.PeekScreen()?.screenObject != Object) return;
        InputManager.instance?.EnableTouch();
        leaving = true;
        Close();
    }
}
