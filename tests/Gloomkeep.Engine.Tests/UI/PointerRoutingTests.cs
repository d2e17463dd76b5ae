/*
 * Checks which button gets a pointer press, what stops one, and how buttons look meanwhile. Tests
 * lay out overlapping elements, then either use the harness click helpers, which report the button
 * that fired or null, or drive down, move and up by hand with a step after them. Presses by path
 * go through the same hit test, so whatever covers a button affects them as well. Names of pressed
 * buttons gather in a list that, like the harness, belongs to one test case.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;
using static Gloomkeep.Engine.Tests.UI.Ui;

namespace Gloomkeep.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 × 1920 canvas. With ButtonSize a button here spans x 390 to 690 and y
    /// 900 to 1020.
    /// </summary>
    static readonly Vector2 Center = new(540, 960);
    static readonly Vector2 ButtonSize = new(300, 120);

    readonly EngineHarness h = new();
    readonly List<string> pressed = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Ways to put one button over another. In the last one the first canvas is raised, so there
    /// the button named "lower" ends up on top.
    /// </summary>
    public enum Stacking
    {
        LaterSibling,
        ChildOverParent,
        LaterCanvas,
        HigherSortOrder,
    }

    [Theory]
    [InlineData(Stacking.LaterSibling, "upper")]
    [InlineData(Stacking.ChildOverParent, "upper")]
    [InlineData(Stacking.LaterCanvas, "upper")]
    [InlineData(Stacking.HigherSortOrder, "lower")]
    public void A_press_goes_to_the_topmost_button_in_drawing_order(Stacking stacking, string winner)
    {
        var first = Canvas("first");
        switch (stacking)
        {
            case Stacking.LaterSibling:
                // In all the cases "lower" spans x 390 to 690 and "upper" 440 to 740, so they
                // overlap between 440 and 690 and leave a strip of their own at either side.
                Button(first.Object, "lower", Center, ButtonSize, pressed);
                Button(first.Object, "upper", Center + new Vector2(50, 0), ButtonSize, pressed);
                break;
            case Stacking.ChildOverParent:
                var parent = Button(first.Object, "lower", Center, ButtonSize, pressed);
                Button(parent.Object, "upper", Center + new Vector2(50, 0), ButtonSize, pressed);
                break;
            case Stacking.LaterCanvas:
            case Stacking.HigherSortOrder:
                Button(first.Object, "lower", Center, ButtonSize, pressed);
                var second = Canvas("second");
                Button(second.Object, "upper", Center + new Vector2(50, 0), ButtonSize, pressed);
                // Raising the sort order of the first canvas outweighs the later creation of the
                // second, so "lower" wins this case.
                if (stacking == Stacking.HigherSortOrder) first.SortOrder = 1;
                break;
        }

        // x is 560, inside both buttons, so only the stacking decides.
        var fired = h.ClickCanvasPoint(Center + new Vector2(20, 0));

        Assert.Equal(new[] { winner }, pressed);
        Assert.Equal(winner, fired?.Name);

        // Where only one of them lies, that one takes the press.
        pressed.Clear();
        string other = winner == "upper" ? "lower" : "upper";
        // x 720 lies in "upper" alone and x 410 in "lower" alone. The press must reach the button
        // that lost before, which shows it was covered and not dead.
        var onlyOther = other == "upper" ? Center + new Vector2(180, 0) : Center - new Vector2(130, 0);
        h.ClickCanvasPoint(onlyOther);
        Assert.Equal(new[] { other }, pressed);
    }

    /// <summary>
    /// Things laid over the middle of a button. Only a picture that takes the pointer and is not
    /// part of the button keeps the press from it.
    /// </summary>
    public enum Cover
    {
        BlockingPicture,
        PassThroughPicture,
        PictureInPassThroughGroup,
        TextOnly,
        ButtonsOwnIcon,
    }

    [Theory]
    [InlineData(Cover.BlockingPicture, false)]
    [InlineData(Cover.PassThroughPicture, true)]
    [InlineData(Cover.PictureInPassThroughGroup, true)]
    [InlineData(Cover.TextOnly, true)]
    [InlineData(Cover.ButtonsOwnIcon, true)]
    public void Pictures_that_catch_the_pointer_hide_what_lies_below(Cover cover, bool buttonFires)
    {
        var canvas = Canvas();
        var button = Button(canvas.Object, "Play", Center, ButtonSize, pressed);
        // For the icon case the cover becomes a child of the button, and a press on a child
        // picture counts as a press on the button.
        var coverParent = cover == Cover.ButtonsOwnIcon ? button.Object : canvas.Object;
        var covering = Box(coverParent, "cover", Center, new Vector2(100, 100));
        switch (cover)
        {
            case Cover.BlockingPicture:
                covering.Object.AddComponent<Picture>();
                break;
            case Cover.PassThroughPicture:
                covering.Object.AddComponent<Picture>().PointerTarget = false;
                break;
            case Cover.PictureInPassThroughGroup:
                // The inner picture keeps its default PointerTarget, so it is the group above it
                // that lets the press through.
                covering.Object.AddComponent<UiGroup>().BlocksPointer = false;
                var inner = Box(covering.Object, "inner", Center, new Vector2(100, 100));
                inner.Object.AddComponent<Picture>();
                break;
            case Cover.TextOnly:
                covering.Object.AddComponent<TextLabel>().Text = "Play";
                break;
            case Cover.ButtonsOwnIcon:
                covering.Object.AddComponent<Picture>();
                break;
        }

        h.ClickCanvasPoint(Center);

        // When the press is blocked the list must be empty: the covering picture swallows the
        // press.
        Assert.Equal(buttonFires ? new[] { "Play" } : Array.Empty<string>(), pressed);
    }

    /// <summary>
    /// States in which a button refuses presses: two set on the button itself, two on a group one
    /// or two levels above it.
    /// </summary>
    public enum Refusal
    {
        ButtonNotInteractable,
        ButtonComponentDisabled,
        GroupNotInteractable,
        GrandparentGroupNotInteractable,
    }

    [Theory]
    [InlineData(Refusal.ButtonNotInteractable)]
    [InlineData(Refusal.ButtonComponentDisabled)]
    [InlineData(Refusal.GroupNotInteractable)]
    [InlineData(Refusal.GrandparentGroupNotInteractable)]
    public void Buttons_that_cannot_be_pressed_ignore_presses_until_they_can(Refusal refusal)
    {
        var canvas = Canvas();
        var screen = RectLayout.CreateUnder(canvas.Object, "screen");
        screen.Stretch();
        var row = RectLayout.CreateUnder(screen.Object, "row");
        row.Stretch();
        var button = Button(row.Object, "Ad", Center, ButtonSize, pressed);
        // Something pressable underneath, to show the press is not handed on.
        Button(canvas.Object, "below", Center, ButtonSize, pressed).Object.SetAsFirstSibling();

        // Stays null for the two refusals set on the button; Allow uses the group only in the
        // other two, where it exists.
        var group = refusal switch
        {
            Refusal.GroupNotInteractable => row.Object.AddComponent<UiGroup>(),
            Refusal.GrandparentGroupNotInteractable => screen.Object.AddComponent<UiGroup>(),
            _ => null,
        };
        void Allow(bool allowed)
        {
            if (refusal == Refusal.ButtonNotInteractable) button.Interactable = allowed;
            else if (refusal == Refusal.ButtonComponentDisabled) button.Enabled = allowed;
            else group!.Interactable = allowed;
        }
        Allow(false);

        // The refusal is tried both as a click and as a press by path, and neither may fire the
        // button or the one beneath it.
        Assert.Null(h.ClickButton("Canvas/screen/row/Ad"));
        Assert.Null(h.Runtime.UI.Press("screen/row/Ad"));
        Assert.False(button.IsInteractable);
        Assert.Empty(pressed);

        // Lifting the same restriction must be enough; the button needs no other reset to take a
        // press again.
        Allow(true);
        Assert.True(button.IsInteractable);
        Assert.Same(button, h.ClickButton("Canvas/screen/row/Ad"));
        Assert.Equal(new[] { "Ad" }, pressed);
    }

    [Fact]
    public void A_press_fires_only_when_the_pointer_comes_up_over_the_button_it_went_down_on()
    {
        var canvas = Canvas();
        // The buttons span x 150 to 450 and 630 to 930, so moving between them leaves one fully
        // before reaching the other.
        var a = Button(canvas.Object, "a", new Vector2(300, 960), ButtonSize, pressed);
        Button(canvas.Object, "b", new Vector2(780, 960), ButtonSize, pressed);

        // Down on a, up on b: neither fires.
        h.PressPointer(new Vector2(300, 960));
        h.Step();
        Assert.True(a.IsHeldDown);
        h.MovePointer(new Vector2(780, 960));
        h.Step();
        // Held-down follows the pointer and drops as soon as it leaves the button, even though the
        // pointer is still down.
        Assert.False(a.IsHeldDown);
        h.ReleasePointer();
        h.Step();
        Assert.Empty(pressed);

        // Down on a, off it and back, up on a: a fires.
        h.PressPointer(new Vector2(300, 960));
        h.Step();
        // y 1500 is far above the button, which ends at 1020. Leaving does not cancel the press,
        // so coming back to (310, 970) and letting go fires it.
        h.MovePointer(new Vector2(300, 1500));
        h.Step();
        h.MovePointer(new Vector2(310, 970));
        h.Step();
        h.ReleasePointer();
        h.Step();
        Assert.Equal(new[] { "a" }, pressed);

        // Down on empty canvas, up on b: nothing.
        h.PressPointer(new Vector2(540, 200));
        h.Step();
        h.MovePointer(new Vector2(780, 960));
        // Move and release arrive in the same step, so the pointer is over b when it comes up;
        // nothing fires because the press began on empty canvas.
        h.ReleasePointer();
        h.Step();
        Assert.Equal(new[] { "a" }, pressed);
    }

    [Fact]
    public void The_look_tints_the_picture_while_held_and_while_disabled()
    {
        var canvas = Canvas();
        var button = Button(canvas.Object, "Play", Center, ButtonSize);
        var picture = button.Object.GetComponent<Picture>()!;
        // A colour other than white, so a tint that replaced the picture's colour instead of
        // multiplying it would fail the comparison.
        picture.Color = new Color(1, 0.5f, 0.5f);

        h.PressPointer(Center);
        h.Step();
        Assert.Equal(button.PressedTint, button.CurrentTint);
        var entry = h.Runtime.UI.BuildDrawList().Entries.Single(e => e.Component == picture);
        Assert.Equal(picture.Color * button.PressedTint, entry.Color);
        Assert.Same(button, entry.Button);

        // Sliding off brings back the normal tint while the pointer is still down, in line with
        // held-down being false there.
        h.MovePointer(Center + new Vector2(0, 500));
        h.Step();
        Assert.Equal(button.NormalTint, button.CurrentTint);
        h.ReleasePointer();
        h.Step();

        button.Interactable = false;
        // No step runs after the change, so the tint must follow the button's state when it is
        // read.
        Assert.Equal(button.DisabledTint, button.CurrentTint);
        entry = h.Runtime.UI.BuildDrawList().Entries.Single(e => e.Component == picture);
        Assert.Equal(picture.Color * button.DisabledTint, entry.Color);
    }

    [Fact]
    public void A_button_that_only_looks_disabled_still_takes_presses()
    {
        var canvas = Canvas();
        var button = Button(canvas.Object, "Buy", Center, ButtonSize, pressed);
        // Affects the look only: the tint is the disabled one, but clicks fire and the focus may
        // still land here.
        button.LooksDisabled = true;

        Assert.Equal(button.DisabledTint, button.CurrentTint);
        Assert.Same(button, h.ClickCanvasPoint(Center));
        Assert.Equal(new[] { "Buy" }, pressed);
        Assert.True(h.Runtime.UI.Focus.CanFocus(button));
    }

    [Fact]
    public void While_an_overlay_holds_the_pointer_nothing_is_routed()
    {
        var canvas = Canvas();
        Button(canvas.Object, "Play", Center, ButtonSize, pressed);
        // Any owner set here takes the pointer away from the UI, so both the click and the press
        // by path return null.
        h.Runtime.Input.InputOwner = "advert";

        Assert.Null(h.ClickCanvasPoint(Center));
        Assert.Null(h.Runtime.UI.Press("Canvas/Play"));
        Assert.Empty(pressed);

        // A press that began before the overlay took the pointer does not complete afterwards.
        h.Runtime.Input.InputOwner = null;
        h.PressPointer(Center);
        h.Step();
        // The step with the owner set is what drops the press. The pointer then comes up over the
        // same button with no owner left, and still nothing fires.
        h.Runtime.Input.InputOwner = "advert";
        h.Step();
        h.Runtime.Input.InputOwner = null;
        h.ReleasePointer();
        h.Step();
        Assert.Empty(pressed);
    }

    [Fact]
    public void The_pointer_over_interface_test_covers_the_mouse_and_each_touch_by_finger_id()
    {
        var canvas = Canvas();
        Button(canvas.Object, "Pause", new Vector2(980, 1820), new Vector2(120, 120));
        // The panel spans the full width from y 200 to 400, which holds touch 4 at (100, 250).
        // Touch 3 at (990, 1830) is on the Pause button, and touch 0 is over nothing.
        var panel = Box(canvas.Object, "panel", new Vector2(540, 300), new Vector2(1080, 200));
        panel.Object.AddComponent<Picture>();
        var ui = h.Runtime.UI;

        h.MovePointer(new Vector2(540, 960));
        h.Runtime.InputFeed.SetTouches(new[]
        {
            new Touch(0, new Vector2(540, 960), TouchPhase.Began),
            new Touch(3, new Vector2(990, 1830), TouchPhase.Began),
            new Touch(4, new Vector2(100, 250), TouchPhase.Moved),
        });
        h.Step();

        // The mouse is over empty canvas while two touches are on the interface, so the answers
        // must be kept apart. An id that is not touching, such as 7, gives false.
        Assert.False(ui.IsPointerOverInterface());
        Assert.False(ui.IsTouchOverInterface(0));
        Assert.True(ui.IsTouchOverInterface(3));
        Assert.True(ui.IsTouchOverInterface(4));
        Assert.False(ui.IsTouchOverInterface(7));

        h.MovePointer(new Vector2(100, 250));
        h.Step();
        Assert.True(ui.IsPointerOverInterface());
        Assert.Same(panel, ui.ElementAt(new Vector2(100, 250)));
        Assert.False(ui.IsTouchOverInterface(3)); // touches last one frame
    }

    [Fact]
    public void Press_by_path_goes_through_the_routing()
    {
        var canvas = Canvas();
        var screen = RectLayout.CreateUnder(canvas.Object, "MainScreen");
        screen.Stretch();
        var play = Button(screen.Object, "Play", Center, ButtonSize, pressed);
        var ui = h.Runtime.UI;

        // A path may start at the canvas or just below it; both forms find the same button.
        Assert.Same(play, ui.Press("MainScreen/Play"));
        Assert.Same(play, ui.Press("Canvas/MainScreen/Play"));
        Assert.Equal(new[] { "Play", "Play" }, pressed);

        // An overlay's button over it takes the press; a blocking panel swallows it.
        var overlay = RectLayout.CreateUnder(canvas.Object, "PauseScreen");
        overlay.Stretch();
        var resume = Button(overlay.Object, "Resume", Center, new Vector2(100, 100), pressed);
        // The path only picks the spot to press, so the button on top there is the one that fires
        // and is returned.
        Assert.Same(resume, ui.Press("MainScreen/Play"));
        resume.Object.SetActive(false);
        // Once Resume is inactive, the picture on the stretched overlay is what lies over Play,
        // and it turns the result to null.
        overlay.Object.AddComponent<Picture>();
        Assert.Null(ui.Press("MainScreen/Play"));
        Assert.Equal(new[] { "Play", "Play", "Resume" }, pressed);

        // A path that finds nothing throws and names the path, while null means the button was
        // found but the press did not fire.
        var missing = Assert.Throws<InvalidOperationException>(() => ui.Press("MainScreen/Nope"));
        Assert.Contains("MainScreen/Nope", missing.Message);
    }

    [Fact]
    public void The_hit_area_follows_the_button_s_scale()
    {
        var canvas = Canvas();
        var button = Button(canvas.Object, "Pulse", Center, new Vector2(100, 100), pressed);
        // 60 from the centre, against a half-width of 50 at scale 1 and 75 at scale 1.5. At scale
        // 0.5 it is 25, so the last click at 30 misses.
        var justOutside = Center + new Vector2(60, 0);

        h.ClickCanvasPoint(justOutside);
        Assert.Empty(pressed);

        button.Object.LocalScale = new Vector3(1.5f, 1.5f, 1);
        h.ClickCanvasPoint(justOutside);
        Assert.Equal(new[] { "Pulse" }, pressed);

        button.Object.LocalScale = new Vector3(0.5f, 0.5f, 1);
        h.ClickCanvasPoint(Center + new Vector2(30, 0));
        // Still the one press from the enlarged button; the click beside the shrunken one added
        // nothing.
        Assert.Single(pressed);
    }

    [Fact]
    public void Tweens_on_a_screen_s_group_alpha_and_a_button_s_position_show_in_the_draw_list_and_the_hit_area()
    {
        var canvas = Canvas();
        var screen = RectLayout.CreateUnder(canvas.Object, "MainScreen");
        screen.Stretch();
        var group = screen.Object.AddComponent<UiGroup>();
        group.Alpha = 0;
        var play = Button(screen.Object, "Play", new Vector2(540, 400), ButtonSize, pressed);

        group.Ramp(group.Alpha, 1f, 0.25f, a => group.Alpha = a);
        play.Object.SlideTo(new Vector3(540, 900, 0), 0.25f);
        // Longer than both 0.25 s tweens, so the alpha and the position are checked at their end
        // values.
        h.Advance(0.3f);

        Assert.Equal(1f, h.Runtime.UI.BuildDrawList().Entries.Single().Alpha, 4);
        Near(new Vector2(540, 900), play.Rect.CanvasCenter);
        // The button now covers y 840 to 960, so its old place at 400 must be empty.
        Assert.Null(h.ClickCanvasPoint(new Vector2(540, 400)));
        Assert.Same(play, h.ClickButton("MainScreen/Play"));
        Assert.Equal(new[] { "Play" }, pressed);
    }

    [Fact]
    public void Clicks_are_read_in_screen_pixels_whatever_the_canvas_scale()
    {
        h.Runtime.ScreenWidth = 540;
        h.Runtime.ScreenHeight = 960;
        var canvas = Canvas();
        Button(canvas.Object, "Play", new Vector2(200, 300), new Vector2(100, 100), pressed);

        // At half scale screen (200, 300) is canvas (400, 600), outside the button. Screen (100,
        // 150) is canvas (200, 300), its centre.
        h.ClickScreenPoint(new Vector2(200, 300));
        Assert.Empty(pressed);
        h.ClickScreenPoint(new Vector2(100, 150));
        Assert.Equal(new[] { "Play" }, pressed);
    }

    sealed class UpdateNote : Component
    {
        /// <summary>
        /// Null until the test assigns it; updates before that are not recorded.
        /// </summary>
        public List<string>? Journal;
        protected override void Update() => Journal?.Add("update");
    }

    [Fact]
    public void Handlers_run_before_updates_and_one_failing_handler_does_not_stop_the_others()
    {
        // The throwing handler ends up in h.Errors, which this test expects, so logged errors are
        // allowed for it.
        h.AllowLoggedErrors = true;
        var canvas = Canvas();
        var journal = new List<string>();
        canvas.Object.AddComponent<UpdateNote>().Journal = journal;
        var button = Button(canvas.Object, "Play", Center, ButtonSize);
        // The failing handler is added first, so the second one runs only if the exception is
        // caught per handler.
        button.Pressed += _ => throw new InvalidOperationException("boom");
        button.Pressed += b => journal.Add("pressed " + b.Name);

        h.PressPointer(Center);
        h.Step();
        // Drops the update noted during the press step, so the journal covers just the step in
        // which the button fires and shows the handler coming before the update.
        journal.Clear();
        h.ReleasePointer();
        h.Step();

        Assert.Equal(new[] { "pressed Play", "update" }, journal);
        Assert.Contains(h.Errors, e => e.Contains("boom"));
    }
}
