/*
 * ScriptPlayer turns a text script into input, one BeforeStep call per frame, and these tests
 * check which actions fall in which frame. A fake target writes each action down as text and
 * supplies the clock, so no engine is needed. Most tests go through Frames, which gives one string
 * per frame, empty when nothing happened. The others call BeforeStep themselves to look at
 * IsRunning or at an error.
 */
using Gloomkeep.Content.Scripts;
using Gloomkeep.Engine.Input;

namespace Gloomkeep.Content.Tests;

public class ScriptPlayerTests
{
    sealed class Target : IScriptTarget
    {
        public double Time { get; set; }
        public List<string> Actions { get; } = new();

        /// <summary>
        /// Halving makes the mapping visible: a click at 540 960 must arrive as a press at 270 480.
        /// </summary>
        public Vector2 CanvasToView(Vector2 canvasPoint) => canvasPoint / 2;

        /// <summary>
        /// The point is already in view units, so it must reach PressPointer without being halved.
        /// Any path but the one known here throws.
        /// </summary>
        public Vector2 ViewPointOf(string path) =>
            path == "Canvas/Play" ? new Vector2(100, 200) : throw new InvalidOperationException($"No interface object is at \"{path}\".");

        public void PressPointer(Vector2 viewPoint) => Actions.Add($"press {viewPoint.X} {viewPoint.Y}");
        public void ReleasePointer() => Actions.Add("release");
        public void TapKey(Key key) => Actions.Add($"tap {key}");
        public void HoldKey(Key key, bool down) => Actions.Add($"{(down ? "hold" : "let go")} {key}");
        public void TapPad(PadButton button) => Actions.Add($"pad {button}");
        public void SaveScreenshotAfterDraw(string file) => Actions.Add($"shot {file}");
        public void Quit() => Actions.Add("quit");
    }

    // Runs one frame per entry, advancing the clock by a 60th of a second, and lists what each frame did.
    static List<string> Frames(string script, int frames, Target? target = null)
    {
        // A caller may pass its own target to look at it afterwards or to start from another time.
        target ??= new Target();
        var player = new ScriptPlayer(ScriptCommand.ParseScript(script));
        var perFrame = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Cleared before each step so that an entry holds one frame's actions only. The clock
            // moves after the step, so the first frame sees the target's starting time.
            target.Actions.Clear();
            player.BeforeStep(target);
            perFrame.Add(string.Join(", ", target.Actions));
            target.Time += 1.0 / 60;
        }
        return perFrame;
    }

    [Fact]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_at_the_mapped_point()
    {
        // A press and its release take a frame each, so two clicks fill frames 0 to 3 and the
        // fifth stays empty.
        Assert.Equal(["press 270 480", "release", "press 100 200", "release", ""], Frames("click 540 960; press Canvas/Play", 5));
    }

    [Fact]
    public void Waits_follow_the_clock_and_screenshots_go_with_the_frame_they_were_asked_in()
    {
        // 0.05 s is three frames of a sixtieth; the shot is taken in the frame the wait ends in, before the tap.
        var frames = Frames("shot a.png; wait 0.05; shot b.png; back", 6);

        // The wait begins in frame 0, right after the first shot, and is over in frame 3, where
        // the second shot and the tap both run.
        Assert.Equal(["shot a.png", "", "", "shot b.png, tap Escape", "", ""], frames);
    }

    [Fact]
    public void Each_key_tap_has_a_frame_of_its_own_so_repeated_taps_are_seen()
    {
        // Two taps of one key within a frame would look like a single one, so each tap ends its
        // frame.
        Assert.Equal(["tap Escape", "tap Escape", "tap Enter", ""], Frames("back; back; key enter", 4));
    }

    [Fact]
    public void A_held_key_stays_down_for_its_seconds_and_pad_buttons_tap_like_keys()
    {
        // Down in the first frame, let go once 0.05 s have passed (three frames on), then the pad's tap.
        Assert.Equal(["hold Right", "", "", "let go Right", "pad South", "tap Tab", ""], Frames("hold right 0.05; pad south; key tab", 7));
    }

    [Fact]
    public void Quit_ends_the_script_and_nothing_after_it_runs()
    {
        // The actions are not cleared between the two calls, so the list would show the tap of
        // "back" if it ran.
        var target = new Target();
        var player = new ScriptPlayer(ScriptCommand.ParseScript("quit; back"));

        player.BeforeStep(target);
        player.BeforeStep(target);

        Assert.Equal(["quit"], target.Actions);
        Assert.False(player.IsRunning);
    }

    [Fact]
    public void The_script_runs_until_its_last_click_is_released()
    {
        var target = new Target();
        var player = new ScriptPlayer(ScriptCommand.ParseScript("click 0 0"));

        player.BeforeStep(target);
        // The press is done and no command is left, but the release is still due, so the player
        // must go on for one more frame.
        Assert.True(player.IsRunning);
        player.BeforeStep(target);
        Assert.False(player.IsRunning);
    }

    [Fact]
    public void Pressing_a_path_that_is_not_there_fails_with_the_path()
    {
        var player = new ScriptPlayer(ScriptCommand.ParseScript("press Canvas/Missing"));

        var error = Assert.Throws<InvalidOperationException>(() => player.BeforeStep(new Target()));
        Assert.Contains("Canvas/Missing", error.Message);
    }
}
