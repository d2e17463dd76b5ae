/*
 * Exercises the screen stack, the back key and the touch gate in a small hand-built scene instead
 * of a launched game. StackFixture makes the engine, the canvas, the managers and four screen
 * templates, whose listeners all write to one shared Journal. Each test gets its own fixture,
 * opens screens by name, moves time with Step or Advance, and then reads the stack, the journal or
 * the gate. The back event and the gate's state are static, so they are reached through their
 * types and not through the fixture.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>A canvas with the screen stack, the input gate and the audio manager, and a few test screens.</summary>
sealed class StackFixture : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the engine exists before the constructor body makes its
    /// first scene object.
    /// </summary>
    public readonly EngineHarness H = new();
    public readonly StackManager Stack;
    public readonly List<string> Journal = new();

    public StackFixture()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var managers = new SceneObject("Managers");
        Stack = new SceneObject("Stack", managers).AddComponent<StackManager>();
        Stack.mainCanvas = canvas;
        new SceneObject("Input", managers).AddComponent<InputManager>();
        var audio = new SceneObject("Audio", managers);
        audio.AddComponent<SoundSource>();
        new SceneObject("Music", audio).AddComponent<SoundSource>();
        audio.AddComponent<AudioManager>().buttonClick = SoundClip.Silence("click", 0.05);
        // The path has to match the folder in which the stack looks up a screen by name; only
        // these four names can be opened here.
        foreach (var name in new[] { "Menu", "Shop", "Dialog", "Other" })
            H.Runtime.Resources.RegisterTemplate("Prefabs/UI/" + name, new Template(name, root =>
            {
                UiKit.Screen(root);
                root.AddComponent<BackListener>().Journal = Journal;
            }));
    }

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Listed from the top down: a Dialog opened over Menu gives "Dialog", "Menu".
    /// </summary>
    public IEnumerable<string> Stacked => Stack.ScreenStack.Select(s => s.screenName);

    /// <summary>Writes "&lt;name&gt;.back" for each back event it hears while active.</summary>
    public sealed class BackListener : Component
    {
        /// <summary>
        /// Null until the template assigns it, which happens only after AddComponent returns; a
        /// back event heard before then writes nothing.
        /// </summary>
        public List<string>? Journal;
        /// <summary>
        /// Listening is tied to being enabled, so a screen that is deactivated goes silent at once,
        /// even if it is destroyed only later.
        /// </summary>
        protected override void OnEnable() => StackManager.OnBackButtonEvent += Heard;
        protected override void OnDisable() => StackManager.OnBackButtonEvent -= Heard;
        void Heard() => Journal?.Add(Name + ".back");
    }
}

public sealed class ScreenStackTests : IDisposable
{
    readonly StackFixture f = new();
    EngineHarness H => f.H;

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_screen_opens_by_name_faded_in_under_the_canvas_and_on_the_stack()
    {
        var menu = f.Stack.SpawanUIScreen("Menu", true, true, true);

        Assert.Equal("Menu", menu.Name);
        Assert.Equal("Canvas", menu.Parent!.Name);
        Assert.Equal(new[] { "Menu" }, f.Stacked);
        Assert.True(menu.GetComponent<UiGroup>()!.Alpha < 0.01f);
        H.Runtime.Clock.TimeScale = 0f; // the fade follows real time
        H.Advance(0.3f);
        Assert.Equal(1f, menu.GetComponent<UiGroup>()!.Alpha, 3);
    }

    [Fact]
    public void A_full_screen_takes_the_place_of_the_screen_and_every_overlay_over_it_and_they_stop_hearing_the_back_key_at_once()
    {
        var menu = f.Stack.SpawanUIScreen("Menu", true, true, true);
        var dialog = f.Stack.SpawanUIScreen("Dialog", false, true, true);
        var shop = f.Stack.SpawanUIScreen("Shop", true, true, true);
        // Checked before any frame has run: the replaced screens are inactive straight away, which
        // takes their listeners off the event. That is why the journal ends with Shop's entry
        // alone.
        Assert.False(menu.ActiveSelf);
        Assert.False(dialog.ActiveSelf);
        H.PressBack();

        Assert.True(dialog.IsDestroyed);
        Assert.True(menu.IsDestroyed);
        Assert.Equal(new[] { "Shop" }, f.Stacked);
        Assert.True(shop.IsAlive());
        Assert.Equal(new[] { "Shop.back" }, f.Journal);
    }

    [Fact]
    public void A_screen_closes_its_own_entry_even_under_another_and_a_closed_one_closes_nothing()
    {
        var menu = f.Stack.SpawanUIScreen("Menu", true, true, true);
        var dialog = f.Stack.SpawanUIScreen("Dialog", false, true, true);
        var other = f.Stack.SpawanUIScreen("Other", false, true, true);

        f.Stack.CloseScreen(dialog);
        // The repeated call must find no entry for the dialog and must not take Other or Menu off
        // the stack in its place.
        f.Stack.CloseScreen(dialog);
        H.Step();

        Assert.True(dialog.IsDestroyed);
        Assert.True(menu.IsAlive());
        Assert.True(other.IsAlive());
        Assert.Equal(new[] { "Other", "Menu" }, f.Stacked);
    }

    [Fact]
    public void An_overlay_closes_nothing_and_an_unpushed_screen_is_never_closed_or_on_top()
    {
        var menu = f.Stack.SpawanUIScreen("Menu", true, true, true);
        // Opened as a full screen but not pushed, so it neither replaces Menu nor shows up in the
        // stack, and the close button cannot reach it.
        var loose = f.Stack.SpawanUIScreen("Other", true, false, false);
        f.Stack.SpawanUIScreen("Dialog", false, true, true);
        Assert.Equal(new[] { "Dialog", "Menu" }, f.Stacked);

        // The first press closes Dialog and the second closes Menu.
        f.Stack.OnCloseButtonPressed();
        f.Stack.OnCloseButtonPressed();
        f.Stack.OnCloseButtonPressed(); // empty stack: nothing
        H.Step();

        Assert.True(menu.IsDestroyed);
        Assert.True(loose.IsAlive());
        Assert.Null(f.Stack.PeekScreen());
    }

    [Fact]
    public void Holding_the_back_key_repeats_about_every_half_second_even_at_time_scale_zero()
    {
        f.Stack.SpawanUIScreen("Menu", true, true, true);
        H.Runtime.Clock.TimeScale = 0f;
        H.HoldBack();
        var times = new List<double>();
        StackManager.OnBackButtonEvent += () => times.Add(H.Runtime.Clock.UnscaledTime);

        H.Advance(1.6f);

        // With the first event at the start and gaps of 0.5 to 0.55 seconds, the fourth comes by
        // about 1.65 at the latest and usually near 1.5, while a fifth could not come before 2.0.
        Assert.Equal(4, times.Count);
        // The upper bound leaves room for the frame in which the repeat falls due, as events come
        // only on frames.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.5, 0.55));
        Assert.Equal(4, f.Journal.Count(j => j == "Menu.back"));
    }

    [Fact]
    public void A_back_key_pressed_and_let_go_between_two_frames_is_one_back_event()
    {
        f.Stack.SpawanUIScreen("Menu", true, true, true);
        // Press and release both fall before the next frame, so looking only at whether the key is
        // down would miss it. The full second that follows would also reveal a false repeat.
        H.Runtime.InputFeed.TapKey(Engine.Input.Key.Escape);
        H.Advance(1f);

        Assert.Equal(new[] { "Menu.back" }, f.Journal);
    }

    [Fact]
    public void Back_handlers_run_in_the_order_the_screens_were_opened_and_see_the_gate_open()
    {
        f.Stack.SpawanUIScreen("Menu", true, true, true);
        f.Stack.SpawanUIScreen("Dialog", false, true, true);
        var gateSeen = new List<bool>();
        // Subscribed after both screens, so it runs last; seeing the gate open here shows that the
        // gate closes only once the handlers are done.
        StackManager.OnBackButtonEvent += () => gateSeen.Add(InputManager.isTouchAvailable);

        H.PressBack();

        Assert.Equal(new[] { "Menu.back", "Dialog.back" }, f.Journal);
        Assert.Equal(new[] { true }, gateSeen);
        Assert.False(InputManager.isTouchAvailable);
    }

    [Fact]
    public void Two_presses_within_half_a_second_run_one_action()
    {
        int actions = 0;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        void Press()
        {
            if (ButtonPress.Accept(button)) actions++;
        }

        // The presses come at 0, 0.3 and 0.55 seconds. The second is refused, and the third counts
        // because the delay runs from the last accepted press, not from the refused one.
        Press();
        H.Advance(0.3f);
        Press();
        H.Advance(0.25f);
        Press();

        Assert.Equal(2, actions);
    }

    [Fact]
    public void A_new_delay_moves_the_gate_s_reopening_and_enable_touch_opens_it_at_once()
    {
        var gate = InputManager.instance!;
        // This delay would end at 0.5, but the call at 0.3 moves the end to 0.8: the gate is still
        // shut at 0.6 and open at 0.85.
        gate.DisableTouchForDelay(0.5f);
        H.Advance(0.3f);
        gate.DisableTouchForDelay(0.5f);
        H.Advance(0.3f);
        Assert.False(InputManager.canInput());
        H.Advance(0.25f);
        Assert.True(InputManager.canInput());

        gate.DisableTouch();
        // DisableTouch sets no end time, so waiting does not reopen the gate; only EnableTouch
        // does here.
        H.Advance(2f);
        Assert.False(InputManager.canInput());
        gate.EnableTouch();
        Assert.True(InputManager.canInput());
        gate.DisableTouchForDelay(0f);
        Assert.True(InputManager.canInput());
    }

    [Fact]
    public void A_reset_destroys_every_surviving_root_before_the_next_scene_loads()
    {
        var managersRoot = f.Stack.Object.Parent!;
        managersRoot.AddComponent<DontDestoryParent>();
        var other = new SceneObject("Other");
        other.AddComponent<DontDestoryParent>();
        H.Runtime.Scenes.Register("Next", rt => new SceneObject("Fresh"));
        bool goneWhenLoaded = false;
        // Runs while the scene loads and records whether both roots were already gone by then; a
        // check after the step could not tell the order.
        H.Runtime.Scenes.Register("Probe", rt => goneWhenLoaded = managersRoot.IsDestroyed && other.IsDestroyed);

        // The reset is called from a component's Update, in the middle of a frame, and on an
        // object under one of the roots being destroyed.
        f.Stack.Object.AddComponent(new Once(() =>
        {
            StackManager.Instance.ResetGame();
            H.Runtime.Scenes.LoadScene("Probe");
        }));
        H.Step();

        Assert.True(goneWhenLoaded);
    }

    sealed class Once(Action action) : Component
    {
        bool done;
        protected override void Update()
        {
            if (done) return;
            // Set before the action runs, so a later Update cannot start it again, even if the
            // action throws.
            done = true;
            action();
        }
    }
}
