using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

/// <summary>
/// The real game started straight into one level, optionally on a small map of the test's own. The screens the
/// run opens when it ends ("MainScreen", "LevelComplete", "GiftScreen", "RescueScreen", "PauseScreen") are
/// stand-ins that only note that they were opened, so the run's own decisions can be watched.
/// </summary>
sealed class LevelHarness : IDisposable
{
    public static readonly string[] StandInScreens = { "MainScreen", "LevelComplete", "GiftScreen", "RescueScreen", "PauseScreen" };

    public LevelHarness(int level, string[]? map = null, bool adsFill = true, int screenWidth = 1080, int screenHeight = 1920, GameOptions? options = null)
    {
        H = new GameHarness((options ?? new GameOptions()) with { StartLevel = level }, screenWidth: screenWidth, screenHeight: screenHeight).WithConsent();
        H.AdsFill = adsFill;
        if (map is not null) UseMap(level, map);
        foreach (var name in StandInScreens)
            H.Runtime.Resources.RegisterTemplate("Prefabs/UI/" + name, new Template(name, root =>
            {
                UiKit.Screen(root);
                root.AddComponent<OpenedProbe>().Opened = Opened;
            }));
        GamePlayManager.OnGamePlayStopped += () => Stopped++;
        GamePlayManager.OnAllKeyCollcted += () => AllKeys++;
    }

    public GameHarness H { get; }

    /// <summary>Every stand-in screen opened, in order.</summary>
    public List<string> Opened { get; } = new();

    public int Stopped { get; private set; }
    public int AllKeys { get; private set; }

    public Runtime Runtime => H.Runtime;
    public GamePlayManager Run => GamePlayManager.instance!;
    public SceneObject? Player => PlayerController.Instance?.playerInstance;
    public ZombieController Zombies => ZombieController.Instance!;
    public string? Score => Run.txtScore?.Text;

    public void UseMap(int level, params string[] rows) => H.Runtime.Resources.Register(LevelTemplates.MapPath(level), AsciiMaps.ToTmx("t", rows));

    /// <summary>Loads, opens the HUD and waits for the player to stand in the level.</summary>
    public LevelHarness Start(bool waitForPlayer = true)
    {
        H.Launch();
        H.StepUntilTop("GameplayHUD");
        if (waitForPlayer) H.StepUntil(() => Player.IsAlive() && Player.GetComponent<Gloomkeep.Engine.Physics.CircleCollider>()!.Enabled, 3f, "the player");
        return this;
    }

    /// <summary>Clicks the screen point where the main camera shows a world position.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Runtime.Rendering.MainCamera!.WorldToScreen(world);
        H.Click(new Vector2(screen.X, screen.Y));
    }

    public void Tap(float x, float y) => Tap(new Vector3(x, y, 0f));

    /// <summary>Taps the spot and steps until the player stands within a small distance of it.</summary>
    public void WalkTo(float x, float y, float timeoutSeconds = 10f)
    {
        Tap(x, y);
        H.StepUntil(() => Player.IsAlive() && Vector2.Distance(Flat(Player.Position), new Vector2(x, y)) < 0.05f, timeoutSeconds, $"the player at ({x}, {y})");
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Named objects directly under the gameplay root (keys, the door, zombies, effects).</summary>
    public IEnumerable<SceneObject> World => Run.gameplayRoot!.Children.Where(c => !c.IsDestroyed);

    public void Dispose() => H.Dispose();

    sealed class OpenedProbe : Component
    {
        public List<string>? Opened;
        protected override void OnEnable() => Opened?.Add(Name);
    }
}
