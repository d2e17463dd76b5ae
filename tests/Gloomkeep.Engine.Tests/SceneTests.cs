/*
 * Exercises scene loading through two registered scenes whose builder callbacks create the
 * objects. Components in them write their lifecycle calls to a shared journal, so a test can check
 * the order of teardown and setup. A load asked for between frames takes effect within the call,
 * one asked for during a frame is carried out by the end of that step, and an asynchronous one
 * spreads over several steps.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<string> journal = new();

    public SceneTests()
    {
        h.Runtime.Scenes.Register("First", rt =>
        {
            var keeper = new SceneObject("Keeper");
            // The journal is set on the recorder before it is added, so that it is in place when
            // Awake is called.
            keeper.AddComponent(new Recorder { Journal = journal, Label = "keeper" });
            keeper.SurviveSceneLoads();
            var local = new SceneObject("Local");
            local.AddComponent(new Recorder { Journal = journal, Label = "local" });
        });
        h.Runtime.Scenes.Register("Second", rt => new SceneObject("Fresh").AddComponent(new Recorder { Journal = journal, Label = "fresh" }));
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_the_survivors()
    {
        h.Boot("First");
        Assert.Equal("First", h.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(h.Runtime.FindRoot("Keeper"));
        Assert.NotNull(h.Runtime.FindRoot("Local"));

        // Drops what booting the first scene wrote, leaving just the entries of the second load.
        journal.Clear();
        h.Runtime.Scenes.LoadScene("Second");

        // The old scene is torn down completely before the new one wakes. The keeper has a
        // recorder too, and its absence here proves that surviving causes no disable or enable.
        Assert.Equal(new[] { "local.OnDisable", "local.OnDestroy", "fresh.Awake", "fresh.OnEnable" }, journal);
        Assert.NotNull(h.Runtime.FindRoot("Keeper"));
        Assert.Null(h.Runtime.FindRoot("Local"));
        Assert.NotNull(h.Runtime.FindRoot("Fresh"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_that_frame_has_ended()
    {
        h.Boot("First");
        var keeper = h.Runtime.FindRoot("Keeper")!;
        keeper.AddComponent(new Loader(() => h.Runtime.Scenes.LoadScene("Second")));
        h.Step();
        Assert.Equal("Second", h.Runtime.Scenes.ActiveSceneName);
        Assert.Null(h.Runtime.FindRoot("Local"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_several_frames_then_completes()
    {
        h.Boot("First");
        // The old scene has to stay until the operation is done, which the loop checks before each
        // step. Its limit of 10 keeps a load that never finishes from hanging the test.
        var operation = h.Runtime.Scenes.LoadSceneAsync("Second");
        bool completed = false;
        operation.Completed += _ => completed = true;
        var seen = new List<float>();
        for (int i = 0; i < 10 && !operation.IsDone; i++)
        {
            seen.Add(operation.Progress);
            Assert.NotNull(h.Runtime.FindRoot("Local"));
            h.Step();
        }

        Assert.True(operation.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, operation.Progress);
        Assert.True(seen.Count >= 3, "the bar should move over several frames");
        // Progress must pass through 0.9 while the load is still pending; 1 is checked once it is
        // done.
        Assert.Contains(seen, p => Math.Abs(p - 0.9f) < 1e-4f);
        // Comparing with a sorted copy proves that progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Null(h.Runtime.FindRoot("Local"));
        Assert.NotNull(h.Runtime.FindRoot("Fresh"));
    }

    [Fact]
    public void Time_since_the_scene_loaded_restarts_with_each_load()
    {
        h.Boot("First");
        h.Advance(1f);
        // The tolerance allows for rounding when many frame times are added up.
        Assert.True(h.Runtime.Clock.TimeSinceSceneLoad >= 1.0 - 1e-4);
        h.Runtime.Scenes.LoadScene("Second");
        Assert.Equal(0.0, h.Runtime.Clock.TimeSinceSceneLoad, 5);
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => h.Runtime.Scenes.LoadScene("Nowhere"));
    }

    sealed class Loader(Action load) : Component
    {
        bool done;
        protected override void Update()
        {
            if (done) return;
            // The keeper survives the load and this component with it, so without the flag a later
            // Update would ask for the scene again.
            done = true;
            load();
        }
    }
}
