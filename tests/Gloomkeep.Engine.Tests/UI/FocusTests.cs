/*
 * Checks which button has the focus, how keys and pad buttons move it and press with it, and when
 * its ring is drawn. Most tests start from Keypad, feed input through Tap or TapPad, and then read
 * the focused name and the list of pressed names. Input and changes to the tree take effect on the
 * focus when the harness steps, so a test steps after a change before it looks. The harness and
 * the pressed list belong to a single test case, as xUnit makes a new instance for each.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

/// <summary>The keyboard and pad focus, driven through the input feed.</summary>
public sealed class FocusTests : IDisposable
{
    static readonly Vector2 Size = new(200, 100);

    readonly EngineHarness h = new();
    /// <summary>
    /// Names of the pressed buttons in the order they were pressed; the Button helper is handed
    /// this list.
    /// </summary>
    readonly List<string> pressed = new();

    public void Dispose() => h.Dispose();

    UiFocus Focus => h.Runtime.UI.Focus;
    /// <summary>
    /// Null when nothing has the focus, which lets a test compare names without a check first.
    /// </summary>
    string? Focused => Focus.Current?.Name;

    // A keypad of a screen: three rows, the middle one of two, laid out from the top.
    //    a   b   c
    //      d   e
    //        f
    UiCanvas Keypad()
    {
        var canvas = Canvas();
        // Buttons are created out of reading order, and the top row differs by up to 20 units in
        // height (1310, 1300, 1290). An order taken from creation or from exact height would give
        // b before a, so the tests show that near heights count as one row.
        Button(canvas.Object, "f", new Vector2(540, 500), Size, pressed);
        Button(canvas.Object, "e", new Vector2(660, 900), Size, pressed);
        Button(canvas.Object, "d", new Vector2(420, 900), Size, pressed);
        Button(canvas.Object, "a", new Vector2(300, 1300), Size, pressed);
        Button(canvas.Object, "b", new Vector2(540, 1310), Size, pressed);
        Button(canvas.Object, "c", new Vector2(780, 1290), Size, pressed);
        // The focus picks up the new buttons during a step; without it a test would start with
        // nothing focused.
        h.Step();
        return canvas;
    }

    void Tap(Key key)
    {
        // The key is down for one step and up for the next, so a second Tap of the same key is a
        // new press and not a hold that waits for the repeat delay.
        h.Runtime.InputFeed.HoldKey(key);
        h.Step();
        h.Runtime.InputFeed.ReleaseKey(key);
        h.Step();
    }

    void TapPad(PadButton button)
    {
        h.Runtime.InputFeed.TapPadButton(button);
        h.Step();
    }

    [Fact]
    public void The_focus_starts_on_the_first_button_and_tab_walks_the_screen_order_round_and_back()
    {
        Keypad();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], Focus.Candidates.Select(b => b.Name));
        Assert.Equal("a", Focused);

        var visited = new List<string?>();
        // Six steps over six buttons: the walk goes from a to f, and the last Tab wraps round to
        // a.
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            visited.Add(Focused);
        }
        Assert.Equal(["b", "c", "d", "e", "f", "a"], visited);

        // Shift is never released in this test, so the right shoulder moving from f on to a also
        // shows that Shift does not turn the pad's direction round.
        h.Runtime.InputFeed.HoldKey(Key.Shift);
        Tap(Key.Tab);
        Assert.Equal("f", Focused);
        TapPad(PadButton.RightShoulder);
        Assert.Equal("a", Focused);
        Assert.Empty(pressed);
    }

    /// <summary>
    /// Rows show the choice among several candidates and the edges of the layout. From c (x 780)
    /// Down picks e at 660 over d at 420. From b (x 540) both d and e are 120 away sideways, and d,
    /// the earlier in screen order, wins. At an edge the focus stays put, with no wrapping as Tab
    /// has.
    /// </summary>
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("b", Key.Down, "d")]
    [InlineData("c", Key.Down, "e")]
    [InlineData("d", Key.Right, "e")]
    [InlineData("e", Key.Down, "f")]
    [InlineData("f", Key.Up, "d")]
    [InlineData("d", Key.Up, "a")]
    [InlineData("a", Key.Up, "a")]
    [InlineData("f", Key.Down, "f")]
    [InlineData("c", Key.Right, "c")]
    public void An_arrow_moves_to_the_nearest_button_that_way_and_nowhere_when_there_is_none(string from, Key key, string to)
    {
        Keypad();
        // The focus is set directly, so a row depends on one arrow key only. The path works
        // because the unnamed canvas is called "Canvas".
        Assert.True(Focus.Focus(h.Runtime.UI.FindByPath("Canvas/" + from)!.GetComponent<UiButton>()!));
        Tap(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void Enter_space_and_the_pad_press_the_focused_button_once_per_press_as_a_click_would()
    {
        Keypad();
        var fired = new List<string>();
        // Records the UI-wide event next to the buttons' own handlers, so that the last assertion
        // can show both report the same presses in the same order.
        h.Runtime.UI.ButtonFired += b => fired.Add(b.Name);

        // Enter presses a, Right moves to b, Space presses b, the pad's Right moves to c and South
        // presses c. The held Enter below adds the second c.
        Tap(Key.Enter);
        Tap(Key.Right);
        Tap(Key.Space);
        TapPad(PadButton.Right);
        TapPad(PadButton.South);

        // Held, Enter presses once and shows the button pressed while it is down.
        h.Runtime.InputFeed.HoldKey(Key.Enter);
        // Thirty steps with the key down still add one press, so Enter does not repeat the way a
        // direction does.
        h.Step(30);
        Assert.True(Focus.Current!.IsHeldDown);
        h.Runtime.InputFeed.ReleaseKey(Key.Enter);
        h.Step();
        Assert.False(Focus.Current!.IsHeldDown);

        Assert.Equal(["a", "b", "c", "c"], pressed);
        Assert.Equal(pressed, fired);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_on_real_time()
    {
        Keypad();
        // Game time stands still, so a repeat can come only from real time.
        h.Runtime.Clock.TimeScale = 0f;
        h.Runtime.InputFeed.HoldKey(Key.Tab);
        h.Step();
        Assert.Equal("b", Focused);
        // The two advances together pass RepeatDelay by 0.01 s: the first stops 0.05 s short and
        // must not move the focus, the second crosses it and moves once. Two intervals later the
        // focus has gone through d to e.
        h.Advance((float)UiFocus.RepeatDelay - 0.05f);
        Assert.Equal("b", Focused);
        h.Advance(0.06f);
        Assert.Equal("c", Focused);
        h.Advance((float)UiFocus.RepeatInterval * 2 + 0.01f);
        Assert.Equal("e", Focused);
    }

    [Fact]
    public void Buttons_that_cannot_take_a_press_or_are_not_focusable_are_skipped()
    {
        var canvas = Keypad();
        // Each button but a is ruled out in a different way, so a failure names the rule that
        // broke by the button left in Candidates.
        Find(canvas, "b").Interactable = false;
        Find(canvas, "c").Enabled = false;
        Find(canvas, "d").Focusable = false;
        Find(canvas, "e").Object.SetActive(false);
        var group = Find(canvas, "f").Object.AddComponent<UiGroup>();
        group.Interactable = false;
        h.Step();

        Assert.Equal(["a"], Focus.Candidates.Select(b => b.Name));
        // With a single candidate Tab wraps onto the same button and does not clear the focus.
        Tap(Key.Tab);
        Assert.Equal("a", Focused);
    }

    [Fact]
    public void A_dialog_takes_the_focus_from_the_screen_it_covers_and_gives_it_back_when_it_closes()
    {
        var screen = Keypad();
        // Down from a lands on d and Right on e. The focus is moved off the first button so that
        // its return can be told from a fresh start on a.
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Equal("e", Focused);

        // A dialog: a backdrop that catches the pointer over the whole screen, and two buttons.
        var dialog = Canvas("dialog");
        var backdrop = Box(dialog.Object, "backdrop", new Vector2(540, 960), new Vector2(1080, 1920)).Object.AddComponent<Picture>();
        Button(backdrop.Object, "no", new Vector2(540, 700), Size, pressed);
        Button(backdrop.Object, "yes", new Vector2(540, 1000), Size, pressed).PreferredFocus = true;
        h.Step();
        // The covered screen's buttons are gone from the candidates, and "yes" comes first because
        // it lies higher, though it was created second.
        Assert.Equal(["yes", "no"], Focus.Candidates.Select(b => b.Name));
        Assert.Equal("yes", Focused);
        Tap(Key.Down);
        Assert.Equal("no", Focused);

        dialog.Object.Destroy();
        h.Step(2);
        // The focus comes back to e, not to a, so the place on the covered screen was remembered.
        Assert.Equal("e", Focused);
        Assert.Empty(pressed);
        _ = screen;
    }

    [Fact]
    public void A_preferred_button_that_shows_later_takes_a_focus_the_player_did_not_choose_but_not_one_they_did()
    {
        var canvas = Keypad();
        var late = Button(canvas.Object, "late", new Vector2(540, 200), Size, pressed);
        late.PreferredFocus = true;
        // A preferred button that cannot be pressed does not attract the focus, which therefore
        // stays on a until the button is enabled.
        late.Interactable = false;
        h.Step();
        Assert.Equal("a", Focused);

        late.Interactable = true;
        h.Step();
        Assert.Equal("late", Focused);

        // Chosen by the player, the focus stays where they put it when another preferred button appears.
        Tap(Key.Tab);
        // The late button is the lowest on the screen, so Tab wraps from it to a, and this move is
        // what makes the focus the player's own choice.
        Assert.Equal("a", Focused);
        var other = Button(canvas.Object, "other", new Vector2(900, 200), Size, pressed);
        other.PreferredFocus = true;
        h.Step();
        Assert.Equal("a", Focused);
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_and_moves_the_focus_and_the_next_key_only_shows_it_again()
    {
        var canvas = Keypad();
        // The ring needs a sprite to get a draw entry, so it is set before the list is checked.
        Focus.RingSprite = new Sprite("ring");
        Assert.True(Focus.Visible);
        Assert.Contains(h.Runtime.UI.BuildDrawList().Entries, e => e.Kind == UiDrawKind.Focus);

        h.ClickScreenPoint(Find(canvas, "d").Rect.ScreenCenter);
        Assert.Equal(["d"], pressed);
        Assert.Equal("d", Focused);
        Assert.False(Focus.Visible);

        // After a pointer press the first Right only brings the ring back and leaves the focus on
        // d; the second one moves it to e.
        Tap(Key.Right);
        Assert.True(Focus.Visible);
        Assert.Equal("d", Focused);
        Tap(Key.Right);
        Assert.Equal("e", Focused);

        // The point hits no button, yet it hides the ring too. The Enter that follows is spent on
        // showing it, so no second press of d is recorded.
        h.ClickScreenPoint(new Vector2(20, 20));
        Assert.False(Focus.Visible);
        Tap(Key.Enter);
        Assert.True(Focus.Visible);
        Assert.Equal(["d"], pressed);
    }

    [Fact]
    public void The_ring_is_drawn_right_after_the_focused_button_with_its_sprite_and_outset()
    {
        var canvas = Keypad();
        // The badge is a child of a, so the ring has to come after the button's children and not
        // just after its own picture.
        var badge = Box(Find(canvas, "a").Object, "badge", new Vector2(380, 1340), new Vector2(40, 40)).Object.AddComponent<Picture>();
        h.Step();
        Assert.DoesNotContain(h.Runtime.UI.BuildDrawList().Entries, e => e.Kind == UiDrawKind.Focus);

        Focus.RingSprite = new Sprite("ring");
        Focus.RingOutset = 10f;
        var entries = h.Runtime.UI.BuildDrawList().Entries;
        int ring = entries.ToList().FindIndex(e => e.Kind == UiDrawKind.Focus);
        // FindIndex gives -1 when there is no ring, and the next line needs an entry before it, so
        // both cases are ruled out here.
        Assert.True(ring > 0);
        Assert.Equal(badge, entries[ring - 1].Component);
        Assert.Equal("ring", entries[ring].Sprite!.Name);
        Assert.Equal("a", entries[ring].Button!.Name);
        // A 200 × 100 button reaches 100 and 50 from its centre, and the outset of 10 adds to each
        // side: 110 and 60.
        Near(Rect(-110, -60, 110, 60), entries[ring].LocalRect);
        Assert.Equal("b", entries[ring + 1].Object.Name);
    }

    [Fact]
    public void A_shortcut_presses_its_button_while_a_click_could_reach_it_focusable_or_not()
    {
        var canvas = Keypad();
        var pause = Button(canvas.Object, "pause", new Vector2(1000, 1850), new Vector2(100, 100), pressed);
        pause.Focusable = false;
        pause.Shortcut = InputAction.Pause;
        h.Step();
        Assert.DoesNotContain("pause", Focus.Candidates.Select(b => b.Name));

        // The pad's Start and the P key both stand for the Pause action, so the button is pressed
        // twice while the focus stays on a.
        TapPad(PadButton.Start);
        Tap(Key.P);
        Assert.Equal(["pause", "pause"], pressed);
        Assert.Equal("a", Focused);

        var cover = Canvas("cover");
        // The backdrop covers the screen and catches the pointer. A click could no longer reach
        // the button, so its shortcut goes dead, and with no button left within reach the focus is
        // null.
        Box(cover.Object, "backdrop", new Vector2(540, 960), new Vector2(1080, 1920)).Object.AddComponent<Picture>();
        h.Step();
        Tap(Key.P);
        Assert.Equal(["pause", "pause"], pressed);
        Assert.Null(Focus.Current);
    }

    [Fact]
    public void With_nothing_to_focus_there_is_no_focus_and_the_keys_press_nothing()
    {
        var canvas = Canvas();
        h.Step();
        Assert.Null(Focus.Current);
        // Keys with no button to act on must pass without an exception and without a press.
        Tap(Key.Enter);
        Tap(Key.Down);

        Button(canvas.Object, "only", new Vector2(540, 960), Size, pressed);
        h.Step();
        Assert.Equal("only", Focused);
        // Destroying the canvas takes the last button away, and after one step the focus must not
        // hold on to it.
        canvas.Object.Destroy();
        h.Step();
        Assert.Null(Focus.Current);
        Assert.Empty(pressed);
    }

    /// <summary>
    /// The ! marks check nothing at run time, so a name that is not on the canvas fails the test
    /// only where the null is used.
    /// </summary>
    static UiButton Find(UiCanvas canvas, string name) => canvas.Object.Find(name)!.GetComponent<UiButton>()!;
}
