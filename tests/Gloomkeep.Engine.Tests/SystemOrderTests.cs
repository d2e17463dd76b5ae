/*
 * Pins down the order in which the engine's systems advance within a frame. One test compares the
 * reported order with a fixed list, and the others observe it from outside by letting callbacks of
 * different systems write to a journal in the same frame. A fake ad network that also takes part
 * in the frame makes its own turn visible.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.Tests.Paths;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests;

public sealed class SystemOrderTests : IDisposable
{
    /// <summary>
    /// The expected order of a frame. Audio comes before UI, UI before Paths and AdNetwork before
    /// Tweens; the tests below depend on these pairs.
    /// </summary>
    public static readonly string[] Written = ["Audio", "UI", "Paths", "Physics", "AdNetwork", "Tweens", "Rendering"];

    readonly EngineHarness h = new();
    readonly List<string> journal = new();

    public void Dispose() => h.Dispose();

    // An ad network that steps with the frame and says when.
    sealed class SteppedAds(List<string> journal) : IAdNetwork, IFrameSystem
    {
        public bool PauseGameDuringFullScreenAdsOnApple { get; set; }
        public AdRequestRules RequestRules { get; set; } = new();
        public void Start(Action<AdNetworkStatus> completed) { }
        public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => throw new NotSupportedException();
        public IInterstitialAd CreateInterstitial(string adUnitId) => throw new NotSupportedException();
        public IRewardedVideoAd CreateRewardedVideo(string adUnitId) => throw new NotSupportedException();
        /// <summary>
        /// Being called at all is what counts, so the time deltas are ignored.
        /// </summary>
        void IFrameSystem.Advance(float scaledDelta, float unscaledDelta) => journal.Add("ads");
    }

    [Fact]
    public void The_order_is_the_written_one_whatever_is_touched_first_or_installed_later()
    {
        // In this runtime the systems are touched in another order than the written one, while the
        // harness's runtime gets its ad network late. Neither may change the result.
        using var other = new Runtime();
        _ = other.Rendering.DrawList;
        _ = other.Tweens.RunningCount;
        _ = other.Audio.Voices;

        h.Runtime.AdNetwork = new SteppedAds(journal);

        Assert.Equal(Written, h.Runtime.SystemOrder);
        Assert.Equal(Written, other.SystemOrder);
    }

    [Fact]
    public void In_one_frame_the_press_fires_after_the_voices_advance_and_before_the_path_results_arrive()
    {
        var clip = new SoundClip("click", new float[4410], 44100);
        var source = new SceneObject("Speaker").AddComponent<SoundSource>();
        var button = Button(Canvas().Object, "Play", new Vector2(540, 960), new Vector2(300, 120));
        button.Pressed += _ =>
        {
            journal.Add("press");
            source.PlayOnce(clip);
        };
        var maze = new AsciiMaze("S..|..K");
        maze.InstallIn(h.Runtime.Paths);
        var walker = new SceneObject("Walker").AddComponent<PathRequester>();
        // The press needs a frame of its own; the button fires on release, in the next step.
        h.PressPointer(new Vector2(540, 960));
        h.Step();

        h.ReleasePointer();
        // Requested only now, so that the release and the path result fall into the same frame and
        // the journal shows which system ran first.
        walker.RequestPath(maze['S'], maze['K'], _ => journal.Add("path"));
        h.Step();

        Assert.Equal(["press", "path"], journal);
        // Started after this frame's voices advanced: it has not moved on yet.
        Assert.Equal(0, Assert.Single(h.Runtime.Audio.Voices).Position);
    }

    [Fact]
    public void The_ad_network_advances_before_the_tweens_wherever_it_was_installed()
    {
        var knob = new SceneObject("Knob");
        // The tween exists before the ad network is installed, so an order based on installation
        // would put it first.
        knob.SlideTo(Vector3.One, 1f).EveryUpdate(() => journal.Add("tween"));
        h.Runtime.AdNetwork = new SteppedAds(journal);

        h.Step();

        Assert.Equal(["ads", "tween"], journal);
    }
}
