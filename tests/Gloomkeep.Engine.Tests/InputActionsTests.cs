/*
 * Each test fills the InputFeed as a host would, calls h.Step so that a frame takes it in, and
 * reads the InputState. Nothing put into the feed counts before that step, so several changes made
 * between two steps arrive in the same frame. Down and Held ask about every action, so comparing
 * their whole lists also proves that no other action fired. The Raw members show the input even
 * where the game's view of it is hidden.
 */
using Gloomkeep.Engine.Input;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

/// <summary>What the keys, the pad's buttons and its stick mean, read through the input feed as a host fills it.</summary>
public sealed class InputActionsTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    InputFeed Feed => h.Runtime.InputFeed;
    InputState Input => h.Runtime.Input;

    /// <summary>
    /// Several keys may share an action, but each key gives just one. Each pair runs as its own
    /// case with a new harness.
    /// </summary>
    public static TheoryData<Key, InputAction> Keys => new()
    {
        { Key.Up, InputAction.Up }, { Key.W, InputAction.Up },
        { Key.Down, InputAction.Down }, { Key.S, InputAction.Down },
        { Key.Left, InputAction.Left }, { Key.A, InputAction.Left },
        { Key.Right, InputAction.Right }, { Key.D, InputAction.Right },
        { Key.Tab, InputAction.Next },
        { Key.Enter, InputAction.Submit }, { Key.Space, InputAction.Submit },
        { Key.Escape, InputAction.Back }, { Key.Backspace, InputAction.Back },
        { Key.P, InputAction.Pause },
    };

    public static TheoryData<PadButton, InputAction> PadButtons => new()
    {
        { PadButton.Up, InputAction.Up }, { PadButton.Down, InputAction.Down },
        { PadButton.Left, InputAction.Left }, { PadButton.Right, InputAction.Right },
        { PadButton.South, InputAction.Submit }, { PadButton.East, InputAction.Back },
        { PadButton.Start, InputAction.Pause },
        { PadButton.RightShoulder, InputAction.Next }, { PadButton.LeftShoulder, InputAction.Previous },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_means_one_action_down_in_its_first_frame_and_held_after(Key key, InputAction action)
    {
        Feed.HoldKey(key);
        h.Step();
        Assert.Equal([action], Down());
        Assert.Equal([action], Held());

        // Nothing changes in the feed, yet the action is no longer down: going down lasts a single
        // frame, being held lasts until the release.
        h.Step();
        Assert.Empty(Down());
        Assert.Equal([action], Held());

        Feed.ReleaseKey(key);
        h.Step();
        Assert.Empty(Held());
    }

    [Theory]
    [MemberData(nameof(PadButtons))]
    public void Each_pad_button_means_one_action_and_a_tap_between_frames_is_still_seen(PadButton button, InputAction action)
    {
        Feed.HoldPadButton(button);
        h.Step();
        Assert.True(Input.IsHeld(button));
        Assert.Equal([action], Down());
        Feed.ReleasePadButton(button);
        h.Step();
        Assert.Empty(Held());

        // Down and up again before the next frame: the frame still sees it go down.
        Feed.TapPadButton(button);
        h.Step();
        Assert.True(Input.WentDown(button));
        Assert.Equal([action], Down());
        Assert.Empty(Held());
    }

    [Fact]
    public void Modifiers_turn_tab_round_and_keep_alt_enter_for_the_host()
    {
        Feed.HoldKey(Key.Shift);
        Feed.HoldKey(Key.Tab);
        h.Step();
        Assert.Equal([InputAction.Previous], Down());
        // These releases and the Alt and Enter below are read by the same step, so Shift must not
        // carry over into the new chord.
        Feed.ReleaseKey(Key.Tab);
        Feed.ReleaseKey(Key.Shift);

        Feed.HoldKey(Key.Alt);
        Feed.HoldKey(Key.Enter);
        h.Step();
        // Alt+Enter gives the game no Submit, but the key itself can still be read.
        Assert.Empty(Down());
        Assert.True(Input.WentDown(Key.Enter));
        Assert.True(Input.IsHeld(Key.Alt));
        Feed.ReleaseKey(Key.Enter);
        Feed.ReleaseKey(Key.Alt);
        h.Step();
    }

    // A slow frame: the whole chord went down and up before the frame read it, so only the queue of presses has it.
    [Theory]
    [InlineData(Key.Alt, Key.Enter, null)]
    [InlineData(Key.Shift, Key.Tab, InputAction.Previous)]
    [InlineData(null, Key.Tab, InputAction.Next)]
    [InlineData(null, Key.Enter, InputAction.Submit)]
    public void A_chord_pressed_and_let_go_between_two_frames_keeps_its_modifier(Key? modifier, Key key, InputAction? expected)
    {
        // The modifier is tapped first, since it has to come before the key it changes.
        if (modifier is { } m) Feed.TapKey(m);
        Feed.TapKey(key);
        h.Step();
        Assert.Equal(expected is { } action ? [action] : [], Down());
        Assert.True(Input.RawWentDown(key));
        // Without a modifier both sides are false, so this only tests something in the first two
        // cases.
        Assert.Equal(modifier is not null, modifier is { } held && Input.RawModifierHeld(held));
    }

    /// <summary>
    /// The threshold is for one axis, not for the length of the lean: (0.4, 0.4) is about 0.57 long
    /// but gives nothing, as neither axis reaches 0.5. Values beyond 1 still count.
    /// </summary>
    [Theory]
    // Past half-way along the stronger axis; y up.
    [InlineData(0f, 0.6f, InputAction.Up)]
    [InlineData(0f, -0.6f, InputAction.Down)]
    [InlineData(-0.7f, 0.2f, InputAction.Left)]
    [InlineData(0.9f, 0.5f, InputAction.Right)]
    [InlineData(3f, 0f, InputAction.Right)]
    [InlineData(0.4f, 0.4f, null)]
    [InlineData(0.2f, 0f, null)]
    public void The_stick_gives_the_direction_of_its_stronger_axis_once_it_leans_past_half_way(float x, float y, InputAction? expected)
    {
        Feed.LeftStick = new Vector2(x, y);
        h.Step();
        Assert.Equal(expected is { } action ? [action] : [], Down());
    }

    [Fact]
    public void The_stick_lets_go_below_a_third_and_does_not_flicker_near_the_diagonal()
    {
        // The order matters, as each lean is judged against the direction held from the one
        // before. A press needs more than a half, while letting go needs less than a third, so 0.4
        // keeps Up held but would not start it.
        var leans = new (float X, float Y, InputAction? Held, bool Down)[]
        {
            (0f, 0.55f, InputAction.Up, true),
            (0f, 0.4f, InputAction.Up, false),          // between release and press: still up
            (0.45f, 0.5f, InputAction.Up, false),       // near the diagonal, right a little weaker
            (0.55f, 0.5f, InputAction.Up, false),       // right a little stronger: not enough to swing round
            (0.8f, 0.3f, InputAction.Right, true),      // a clear lean right
            (0.25f, 0f, null, false),                   // below a third: let go
            (0.6f, 0f, InputAction.Right, true),        // pushed again: a new press
        };
        foreach (var (x, y, held, down) in leans)
        {
            Feed.LeftStick = new Vector2(x, y);
            h.Step();
            Assert.Equal(held is { } action ? [action] : [], Held());
            // Swinging from Up to Right counts as a new press, with Up no longer held.
            Assert.Equal(down, Down().Count > 0);
        }
    }

    [Fact]
    public void While_an_overlay_holds_the_input_the_game_sees_no_actions_and_what_was_pressed_under_it_stays_hidden_until_let_go()
    {
        var owner = new object();
        // Any object can be the owner; while one is set, only the Raw members show the input.
        Input.InputOwner = owner;
        Feed.HoldKey(Key.Escape);
        Feed.HoldPadButton(PadButton.South);
        Feed.LeftStick = new Vector2(0f, 0.9f);
        h.Step();
        Assert.Empty(Held());
        Assert.True(Input.RawWentDown(InputAction.Back));
        Assert.True(Input.RawWentDown(InputAction.Submit));
        Assert.True(Input.RawIsHeld(InputAction.Up));

        // The overlay closes and hands the input back: what is still held means nothing to the game.
        Input.InputOwner = null;
        h.Step(3);
        Assert.Empty(Held());
        // The feed still holds the stick at 0.9, but the game reads it as centred too.
        Assert.Equal(Vector2.Zero, Input.LeftStick);

        Feed.ReleaseKey(Key.Escape);
        Feed.ReleasePadButton(PadButton.South);
        Feed.LeftStick = Vector2.Zero;
        // The release needs a frame of its own: it ends the hiding, so that the same inputs
        // pressed again count as new.
        h.Step();
        Feed.HoldKey(Key.Escape);
        Feed.HoldPadButton(PadButton.South);
        Feed.LeftStick = new Vector2(0f, 0.9f);
        h.Step();
        // Listed in the order of the enum, not of the presses: Escape was pressed first, yet Back
        // comes last.
        Assert.Equal([InputAction.Up, InputAction.Submit, InputAction.Back], Down());
    }

    /// <summary>
    /// Enum.GetValues sorts by value, which gives the lists a fixed order to compare with.
    /// </summary>
    List<InputAction> Down() => Enum.GetValues<InputAction>().Where(Input.WentDown).ToList();
    List<InputAction> Held() => Enum.GetValues<InputAction>().Where(Input.IsHeld).ToList();
}
