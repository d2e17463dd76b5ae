using Gloomkeep.Content.Audio;
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game;

namespace Gloomkeep.Testing;

/// <summary>
/// The real game, headless: every template, both scenes and the managers, on in-memory preferences, a temporary
/// data folder and the scripted ad network. With <see cref="AdsFill"/> set (the default) the ad network starts at
/// once and every requested ad loads by the next frame, so a rewarded video is "loaded" as in a normal session.
/// </summary>
public class GameHarness : ServicesHarness
{
    /// <param name="synthesisedSounds">False registers short silences under the game's sound names instead: making
    /// the real clips takes most of a fresh process's start, which the kill test's hundreds of child processes skip.</param>
    public GameHarness(GameOptions? options = null, bool debugBuild = false, int screenWidth = 1080, int screenHeight = 1920, string? dataDir = null,
        bool synthesisedSounds = true)
        : base(debugBuild: debugBuild, screenWidth: screenWidth, screenHeight: screenHeight, dataDir: dataDir)
    {
        Options = options ?? new GameOptions();
        if (synthesisedSounds) GameClips.Register(Runtime.Resources);
        else
            foreach (string name in GameSounds.Names) Runtime.Resources.Register(GameSounds.PathOf(name), SoundClip.Silence(name, 0.1));
        GloomkeepGame.Install(Runtime, Options);
    }

    public GameOptions Options { get; }

    /// <summary>Start-up and every ad load complete by themselves; clear it to script the "no ad loaded" paths.</summary>
    public bool AdsFill { get; set; } = true;

    /// <summary>Consent already given: the game goes from loading straight to the main menu.</summary>
    public GameHarness WithConsent()
    {
        Preferences.SetInt(PreferenceKeys.PrivacyAccepted, 1);
        return this;
    }

    /// <summary>Plays <paramref name="map"/> as level <paramref name="level"/>, with a par time when one is given.</summary>
    public void UseMap(int level, string[] map, float? parSeconds = null)
    {
        var parsed = AsciiMaps.Parse("t", map);
        if (parSeconds is { } seconds) parsed = parsed.WithProperties([new MapProperty(LevelMap.ParProperty, "float", DataNumbers.Write(seconds))]);
        Runtime.Resources.Register(LevelTemplates.MapPath(level), TmxWriter.WriteMap(parsed));
    }

    /// <summary>Loads the first scene, as launching the game does.</summary>
    public void Launch() => Boot(GloomkeepGame.LoadingSceneName);

    /// <summary>The desktop's own ad network in place of the scripted one, if <see cref="UseHouseAds"/> installed it.</summary>
    public HouseAdNetwork? HouseAds { get; private set; }

    /// <summary>
    /// Plays the game against the desktop's ad network, as a player at the desktop meets it: its cards cover the
    /// view and hold the input. Loads fill after <paramref name="latency"/> seconds. Call before <see cref="Launch"/>.
    /// </summary>
    public HouseAdNetwork UseHouseAds(float latency = 0.1f)
    {
        AdsFill = false;
        HouseAds = new HouseAdNetwork(Runtime, new HouseAdSettings { Seed = 5, LoadLatencySeconds = latency, FillRate = 1 })
        {
            Creatives = Content.Hosting.HouseAdTexts.Creatives,
        };
        Runtime.AdNetwork = HouseAds;
        return HouseAds;
    }

    public override void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            if (AdsFill) FillAds();
            Runtime.Step(frameTime);
            // Whatever the house network raised in this frame reaches the game in the next, as with a quick network.
            if (HouseAds is { } house && !house.FlushCallbacks(TimeSpan.FromSeconds(5)))
                throw new TimeoutException("The house ad network's callbacks did not arrive.");
        }
    }

    public override void Dispose()
    {
        HouseAds?.Dispose();
        base.Dispose();
    }

    /// <summary>Completes the ad network's start and every pending load now; their callbacks run next frame.</summary>
    public void FillAds()
    {
        if (Ads.StartPending) Ads.CompleteStart();
        foreach (var ad in Ads.Banners.Cast<ScriptedAd>().Concat(Ads.Interstitials).Concat(Ads.RewardedVideos))
            if (ad.LoadPending && !ad.IsDestroyed) ad.CompleteLoad();
    }

    /// <summary>The entry on top of the screen stack, or null before the stack exists.</summary>
    public string? TopScreen => StackManager.HasInstance ? StackManager.Instance.PeekScreen()?.screenName : null;

    /// <summary>Steps until the named screen is on top of the stack.</summary>
    public void StepUntilTop(string screenName, float timeoutSeconds = 10f) =>
        StepUntil(() => TopScreen == screenName, timeoutSeconds, $"\"{screenName}\" on top (top is \"{TopScreen}\")");

    /// <summary>The object at a path from a root of the loaded scenes ("Persistent/Canvas/MainScreen/Play").</summary>
    public SceneObject? Find(string path) => Runtime.UI.FindByPath(path);

    public T? FindComponent<T>() where T : class => Runtime.FindObjectOfType<T>();

    public TextLabel? Label(string path) => Find(path)?.GetComponent<TextLabel>();
}
