using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A designer's test run of a map file (--map FILE): the map is played as a level, and nothing the player keeps
/// changes (no progress, coins, goals, retry count, rescue offer or analytics); the door or a death starts the run
/// again. With --watch the file is looked at a few times a second and every save restarts the run with the map
/// as saved. A map that cannot be played (not a map, or breaking the rules the game needs) leaves the last good
/// run going and shows the problems, one line each as the level checker prints them, on screen and in the log.
/// Lives on the persistent objects, so it outlasts the screens it opens.
/// </summary>
public sealed class MapTestRun : Component
{
    /// <summary>How often the watched file is looked at; a save is read once two looks in a row agree on it.</summary>
    public const float PollSeconds = 0.25f;

    /// <summary>How long a finished run's outcome shows before the run starts again.</summary>
    public const float RestartSeconds = 1.5f;

    /// <summary>The level whose rules a map of no level number plays by: the first after the tutorial.</summary>
    public const int DefaultLevel = 2;

    const int ShownProblems = 8;

    static MapTestRun? current;

    static MapTestRun() => StaticState.Register(() => current = null);

    /// <summary>The test run of this session, or null in a normal game.</summary>
    public static MapTestRun? Current => current.IsAlive() ? current : null;

    /// <summary>The map file, and whether to follow its saves; set before the object becomes active.</summary>
    public string mapFile = "";
    public bool watch;

    /// <summary>The level whose rules the map plays by (the tutorial's, a gift level's); see <see cref="LevelFor"/>.</summary>
    public int level = DefaultLevel;

    /// <summary>Where the message panel goes: a canvas above every screen.</summary>
    public SceneObject? overlay;

    /// <summary>The map of the run being played, or null before the first good read.</summary>
    public LevelMap? Map { get; private set; }

    /// <summary>Runs started so far.</summary>
    public int Runs { get; private set; }

    /// <summary>The problems shown for the last read, empty when it was good.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>The text on the message panel, or null when it is hidden.</summary>
    public string? Message => panel is not null && panel.ActiveSelf ? label?.Text : null;

    (long Ticks, long Length)? loaded, seen;
    float untilPoll;
    SceneObject? panel;
    TextLabel? label;
    bool begun, ending;

    protected override void Awake() => current = this;

    /// <summary>
    /// The level a map plays as: the one asked for, else the number in the file's name ("37.tmx") when it is a
    /// level of the game written as the game names its maps, else <see cref="DefaultLevel"/>.
    /// </summary>
    public static int LevelFor(string file, int? asked)
    {
        if (asked is { } given) return given;
        string stem = Path.GetFileNameWithoutExtension(file);
        return int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            && number >= 1 && number <= Constants.TotalLevels && number.ToString(CultureInfo.InvariantCulture) == stem ? number : DefaultLevel;
    }

    /// <summary>Reads the map and starts the first run, or shows why it cannot.</summary>
    public void Begin()
    {
        begun = true;
        loaded = seen = Stamp();
        Reload();
    }

    protected override void Update()
    {
        if (!watch || !begun) return;
        untilPoll -= Runtime.Clock.UnscaledDeltaTime;
        if (untilPoll > 0f) return;
        untilPoll = PollSeconds;
        // An editor saving through a temporary file leaves the name missing for a moment: wait for it.
        var stamp = Stamp();
        if (stamp is null || stamp == loaded)
        {
            seen = stamp;
            return;
        }
        if (stamp != seen)
        {
            seen = stamp;
            return;
        }
        loaded = stamp;
        Reload();
    }

    /// <summary>The run ended at the door or in a zombie's hands: say so, then play the map again.</summary>
    public void RunEnded(bool won)
    {
        if (ending) return;
        ending = true;
        string what = won ? "Through the door" : "Caught";
        Runtime.Log.Info($"{Path.GetFileName(mapFile)}: test run {Runs}: {what.ToLowerInvariant()}.");
        if (Problems.Count == 0) Show($"{what}. The run starts again.", Palette.Panel);
        Invoke(() =>
        {
            ending = false;
            if (Problems.Count == 0) Hide();
            if (Map is not null) StartRoutine(StartRun());
        }, RestartSeconds);
    }

    void Reload()
    {
        string name = Path.GetFileName(mapFile);
        var problems = new List<string>();
        LevelMap? map = null;
        try
        {
            var found = new List<MapProblem>();
            map = TmxReader.Read(name, File.ReadAllText(mapFile), LoadSibling, problems: found);
            found.AddRange(MapRules.Check(map));
            problems.AddRange(found.Select(p => p.ToString()));
        }
        catch (MapFormatException ex)
        {
            problems.Add(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{name}: cannot be read: {ex.Message}");
        }

        Problems = problems;
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Runtime.Log.Warning(problem);
            string shown = string.Join("\n", problems.Take(ShownProblems)) + (problems.Count > ShownProblems ? $"\n… and {problems.Count - ShownProblems} more" : "");
            string after = watch ? "Fix it and save; the last good run goes on meanwhile." : "Fix it and start the test again.";
            Show($"{name} cannot be played:\n{shown}\n{after}", Palette.Red);
            return;
        }
        Hide();
        Map = map;
        StartRoutine(StartRun());
    }

    /// <summary>Closes whatever is open and opens the level's HUD afresh, a frame later so the old run is gone first.</summary>
    IEnumerator StartRun()
    {
        var stack = StackManager.Instance;
        while (stack.PeekScreen() is not null) stack.OnCloseButtonPressed();
        Runtime.Clock.TimeScale = 1f;
        yield return null;
        Runs++;
        Constants.CurrentLevel = level;
        Runtime.Log.Info(Describe());
        stack.SpawanUIScreen("GameplayHUD", true, true, true);
    }

    /// <summary>What the run plays, so a designer can tell from the log that a save arrived.</summary>
    string Describe()
    {
        var map = Map!;
        string Cells(MarkerKind kind) => string.Join(", ", map.MarkersOf(kind).Select(m => MarkerTiles.Cell(m.Column, m.Row)));
        var zombies = map.MarkersOf(MarkerKind.Zombie).Select(z => $"{ZombieKinds.ForIndex(z.ZombieKind).Name} {MarkerTiles.Cell(z.Column, z.Row)}");
        return $"{Path.GetFileName(mapFile)}: test run {Runs} as level {level}: {map.Width} × {map.Height} tiles; the hero at {Cells(MarkerKind.Hero)}; " +
            $"keys at {Cells(MarkerKind.Key)}; zombies: {string.Join(", ", zombies)}";
    }

    // The tilesets next to the map, else the game's own.
    string? LoadSibling(string name)
    {
        string path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(mapFile)) ?? ".", name);
        if (File.Exists(path)) return File.ReadAllText(path);
        var resources = Runtime.Resources;
        return resources.Load<string>(LevelTemplates.MapFolder + "/" + Path.GetFileNameWithoutExtension(name))
            ?? resources.LoadText(LevelTemplates.MapFolder + "/" + name);
    }

    (long Ticks, long Length)? Stamp()
    {
        try
        {
            var info = new FileInfo(mapFile);
            return info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    void Show(string text, Color colour)
    {
        if (panel is null) Build();
        label!.Text = text;
        panel!.GetComponent<Picture>()!.Color = colour.WithAlpha(0.92f);
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    void Hide() => panel?.SetActive(false);

    // Its top just below the HUD's bar, clear of the ad banner; it lets taps through to the level under it.
    void Build()
    {
        var parent = overlay ?? Object;
        var rect = UiKit.Panel(parent, "MapTestMessage", new Vector2(1040, 560), UiKit.Top, new Vector2(0, -200));
        rect.Object.GetComponent<Picture>()!.PointerTarget = false;
        label = UiKit.FillLabel(rect.Object, "Text", "", TextSize.Small, align: BoxAlign.TopLeft, inset: 28f);
        panel = rect.Object;
    }
}
