/*
 * Pins down the order in which component hooks run while objects are built, activated, stepped,
 * disabled and destroyed. Recorder components write lines such as "a.Awake" into one shared
 * journal, and tests clear it between phases so that an assertion sees only the latest one. Make
 * creates an object with a recorder already wired to the journal, while Probe runs any action from
 * inside an update. Destroy takes full effect only when a frame ends, so tests step the harness
 * before they check what is gone.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    readonly EngineHarness h = new();
    /// <summary>
    /// One list for all recorders of a test, so it shows the order of hooks across objects and not
    /// just within one.
    /// </summary>
    readonly List<string> journal = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Without a parent the object becomes a root. Awake and OnEnable have already run on return if
    /// the object is active, so callers clear the journal when they want only what follows.
    /// </summary>
    Recorder Make(string label, SceneObject? parent = null)
    {
        var obj = new SceneObject(label, parent);
        var r = new Recorder { Journal = journal, Label = label };
        // Fields are set before Awake when a component is added outside a template, so wire first.
        return obj.AddComponent(r);
    }

    [Fact]
    public void A_component_runs_its_hooks_in_the_documented_order()
    {
        var r = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        // Start comes just before the first Update and is not repeated. This frame runs no
        // FixedUpdate; the next one of the same length does, ahead of Update.
        h.Step(1, 0.02f);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        h.Step(1, 0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        r.Object.SetActive(false);
        Assert.Equal(new[] { "a.OnDisable" }, journal);
        h.Step();
        Assert.Equal(new[] { "a.OnDisable" }, journal);

        journal.Clear();
        r.Object.SetActive(true);
        // Destroying only marks the object: no hook runs yet, and it still gets its updates in the
        // coming frame before OnDisable and OnDestroy close that frame.
        r.Object.Destroy();
        Assert.Equal(new[] { "a.OnEnable" }, journal);
        // A step this short keeps FixedUpdate out of the expected lines.
        h.Step(1, 0.001f);
        Assert.Equal(new[] { "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(r.Object.IsDestroyed);
        Assert.False(r.Object.IsAlive());
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void A_template_is_built_whole_before_creation_and_activation_run_in_tree_order()
    {
        bool childSeenFromRootAwake = false;
        var template = new Template("Thing", root =>
        {
            var top = new Recorder { Journal = journal, Label = "root" };
            // Looks for the deepest object from the first Awake to run, which works only if the
            // whole tree was built before any hook.
            top.OnAwake = self => childSeenFromRootAwake = self.Object.Find("child/grandchild")?.GetComponent<Recorder>() is not null;
            root.AddComponent(top);
            var child = new SceneObject("child", root);
            child.AddComponent(new Recorder { Journal = journal, Label = "child" });
            var grandchild = new SceneObject("grandchild", child);
            grandchild.AddComponent(new Recorder { Journal = journal, Label = "grandchild" });
            var hidden = new SceneObject("hidden", root);
            hidden.AddComponent(new Recorder { Journal = journal, Label = "hidden" });
            // Switched off during the build, so this object gets its Awake with the others but no
            // OnEnable.
            hidden.SetActive(false);
            // Runs inside the builder, when all four components have been added: none of their
            // hooks may have run yet.
            Assert.Empty(journal);
        });

        var made = h.Runtime.Instantiate(template, new Vector3(1, 2, 0));

        Assert.Equal("Thing(Clone)", made.Name);
        Assert.True(childSeenFromRootAwake);
        // The tree is walked parent first, and each object gets both Awake and OnEnable before its
        // child gets anything, so a parent's OnEnable cannot count on its children being awake.
        Assert.Equal(new[]
        {
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
            "grandchild.Awake", "grandchild.OnEnable", "hidden.Awake",
        }, journal);
        Assert.Equal(new Vector3(1, 2, 0), made.Position);
        Assert.True(made.Find("child/grandchild")!.ActiveInHierarchy);
        Assert.False(made.Find("hidden")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_template_built_inactive_is_created_now_and_activated_when_asked()
    {
        var template = new Template("Screen", root => root.AddComponent(new Recorder { Journal = journal, Label = "screen" }));
        // Awake runs during the call even though the object is inactive; only OnEnable waits for
        // SetActive.
        var made = h.Runtime.Instantiate(template, startInactive: true);
        Assert.Equal(new[] { "screen.Awake" }, journal);
        Assert.False(made.ActiveSelf);

        made.Name = "Screen";
        made.SetActive(true);
        Assert.Equal(new[] { "screen.Awake", "screen.OnEnable" }, journal);
    }

    [Fact]
    public void A_template_that_fails_to_build_leaves_nothing_behind()
    {
        // Kept outside the builder so the half-built component can still be examined after the
        // exception.
        Recorder? recorder = null;
        var broken = new Template("Broken", root =>
        {
            recorder = root.AddComponent(new Recorder { Journal = journal, Label = "broken" });
            throw new InvalidDataException("bad map");
        });

        // The builder's own exception reaches the caller unwrapped, since Assert.Throws accepts
        // only the exact type.
        Assert.Throws<InvalidDataException>(() => h.Runtime.Instantiate(broken));
        h.Step();

        // The component ends up destroyed without any hook: one that never had its Awake gets no
        // OnDestroy either.
        Assert.Empty(journal);
        Assert.Equal(0, h.Runtime.PendingConstructionRoots);
        Assert.True(recorder!.IsDestroyed);
        Assert.Null(h.Runtime.FindRoot("Broken(Clone)"));
    }

    [Fact]
    public void Activation_of_a_parent_reaches_only_children_whose_state_changes()
    {
        var parent = Make("p");
        var child = Make("c", parent.Object);
        var off = Make("off", parent.Object);
        // Switched off by its own flag, so it is inactive whatever the parent does. Toggling the
        // parent never changes its state in the hierarchy, and it gets no hooks.
        off.Object.SetActive(false);
        journal.Clear();

        parent.Object.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        journal.Clear();

        parent.Object.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, journal);
        Assert.False(off.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_start_waits_until_it_is_enabled()
    {
        var r = Make("a");
        // Disabled after OnEnable but before any frame, so Start is still owed. It must come after
        // the second OnEnable, in the first frame the component is enabled.
        r.Enabled = false;
        journal.Clear();
        h.Step();
        Assert.Empty(journal);

        r.Enabled = true;
        h.Step();
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void A_destroyed_object_stays_findable_until_the_frame_ends()
    {
        var survivorCheck = new List<bool>();
        var root = new SceneObject("root");
        var victim = new SceneObject("victim", root);
        // The checks run within the same update that destroys the victim, where it must still be
        // found and count as active.
        var killer = root.AddComponent(new Probe(() =>
        {
            victim.Destroy();
            survivorCheck.Add(root.Find("victim") is not null);
            survivorCheck.Add(victim.ActiveInHierarchy);
            victim.Destroy(); // twice is harmless
        }));

        h.Step();

        Assert.Equal(new[] { true, true }, survivorCheck);
        Assert.Null(root.Find("victim"));
        Assert.True(victim.IsDestroyed);
        Assert.Empty(root.Children);
        killer.Enabled = false;
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_deactivation_before_destruction()
    {
        var parent = Make("p");
        var child = Make("c", parent.Object);
        journal.Clear();

        parent.Object.Destroy();
        h.Step(1, 0.001f);

        // The object still updates in its last frame, so those lines are filtered out to leave
        // only the endings.
        var endings = journal.Where(line => line.EndsWith("OnDisable") || line.EndsWith("OnDestroy"));
        // The whole subtree is deactivated before anything in it is destroyed, so an OnDisable can
        // still use its parent or children.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, endings);
        Assert.True(child.Object.IsDestroyed);
    }

    [Fact]
    public void A_removed_component_is_gone_at_the_end_of_the_frame_while_its_object_lives()
    {
        var r = Make("a");
        h.Step();
        journal.Clear();

        r.Destroy();
        // As with whole objects, removal waits for the end of the frame: until then the component
        // is still found and still updated.
        Assert.Same(r, r.Object.GetComponent<Recorder>());
        h.Step(1, 0.001f);

        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.Null(r.Object.GetComponent<Recorder>());
        Assert.True(r.Object.IsAlive());
    }

    [Fact]
    public void Application_notifications_reach_active_enabled_components()
    {
        var on = Make("on");
        var off = Make("off");
        off.Object.SetActive(false);
        journal.Clear();

        // Both components are enabled, but the object of "off" is inactive, so only "on" may write
        // to the journal.
        h.Runtime.NotifyApplicationFocus(false);
        h.Runtime.NotifyApplicationPause(true);
        h.Runtime.NotifyApplicationQuit();

        Assert.Equal(new[] { "on.Focus(False)", "on.Pause(True)", "on.Quit" }, journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        // Must be set before the step, as this test causes a logged error on purpose.
        h.AllowLoggedErrors = true;
        new SceneObject("bad").AddComponent(new Probe(() => throw new InvalidOperationException("boom")));
        var good = Make("good");
        journal.Clear();

        h.Step();

        Assert.Contains("good.Update", journal);
        // The entry has to name the hook, the object and the component type along with the
        // exception's message, so that a failure can be traced.
        Assert.Contains(h.Errors, e => e.Contains("Update of bad (Probe)") && e.Contains("boom"));
    }

    /// <summary>
    /// Runs its action in every update, not just the first, so the action must bear being repeated
    /// if a test steps more than once.
    /// </summary>
    sealed class Probe(Action onUpdate) : Component
    {
        protected override void Update() => onUpdate();
    }
}
