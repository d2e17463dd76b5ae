using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Game;

namespace Gloomkeep.Testing;

/// <summary>
/// The whole game on a small map of the test's own: launched to the main menu, the level started with the play
/// button, the player walked about by taps on the ground. Every screen is the real one. On a map of nine rows the
/// hero's tile in the middle is (0, 0); x grows to the right and y upwards, one unit a tile.
/// </summary>
public sealed class PlayedLevel : IDisposable
{
    /// <param name="houseAds">Plays against the desktop's ad network, whose cards cover the view and hold the input.</param>
    /// <param name="dataDir">Keeps the save on disk there (see <see cref="EngineHarness"/>).</param>
    /// <param name="synthesisedSounds">See <see cref="GameHarness"/>.</param>
    public PlayedLevel(int level, string[] map, bool ads = true, int retries = 0, bool houseAds = false, string? dataDir = null,
        bool synthesisedSounds = true)
    {
        H = new GameHarness(dataDir: dataDir, synthesisedSounds: synthesisedSounds) { AdsFill = ads }.WithConsent();
        if (houseAds) H.UseHouseAds();
        H.Preferences.SetInt("CurrentLevel", level);
        H.Preferences.SetInt("LastLevelRetry", retries);
        H.Runtime.Resources.Register(LevelTemplates.MapPath(level), AsciiMaps.ToTmx("t", map));
    }

    public GameHarness H { get; }

    public GamePlayManager Run => GamePlayManager.instance!;
    public SceneObject? Player => PlayerController.Instance?.playerInstance;

    /// <summary>Every screen that came on top of the stack, in order, as seen frame by frame.</summary>
    public List<string> Tops { get; } = new();

    public PlayedLevel FromMenu()
    {
        H.Launch();
        StepUntilTop("MainScreen");
        H.Step(2);
        H.ClickButton("MainScreen/Play");
        StepUntilTop("GameplayHUD");
        WaitForPlayer();
        return this;
    }

    public void WaitForPlayer() =>
        StepUntil(() => Player.IsAlive() && Player.GetComponent<CircleCollider>()!.Enabled, 3f, "the player");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            H.Step();
            Note();
        }
    }

    public void Advance(float seconds) => Step((int)Math.Ceiling(seconds / EngineHarness.FrameTime - 1e-4));

    public void StepUntil(Func<bool> condition, float timeoutSeconds, string what)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / EngineHarness.FrameTime);
        for (int i = 0; i < limit && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"Still waiting after {timeoutSeconds} s for {what} (top is \"{H.TopScreen}\").");
    }

    public void StepUntilTop(string screen, float timeoutSeconds = 10f) => StepUntil(() => H.TopScreen == screen, timeoutSeconds, $"\"{screen}\" on top");

    void Note()
    {
        if (H.TopScreen is { } top && (Tops.Count == 0 || Tops[^1] != top)) Tops.Add(top);
    }

    /// <summary>Clicks the screen point where the main camera shows a world position.</summary>
    public void Tap(float x, float y)
    {
        var screen = H.Runtime.Rendering.MainCamera!.WorldToScreen(new Vector3(x, y, 0f));
        H.Click(new Vector2(screen.X, screen.Y));
        Note();
    }

    public void WalkTo(float x, float y)
    {
        Tap(x, y);
        StepUntil(() => Player.IsAlive() && Vector2.Distance(new Vector2(Player.Position.X, Player.Position.Y), new Vector2(x, y)) < 0.05f,
            10f, $"the player at ({x}, {y})");
    }

    public void Click(string path)
    {
        H.ClickButton(path);
        Note();
    }

    public void Back()
    {
        H.PressBack();
        Note();
    }

    public void Dispose() => H.Dispose();
}
