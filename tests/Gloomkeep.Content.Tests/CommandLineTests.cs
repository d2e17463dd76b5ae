/*
 * Pins down how the host reads its command line and the small script language of its --script
 * option. CommandLine.Parse turns arguments into a result holding either HostOptions or an error
 * text, and CommandLine.Run adds the printing, the exit code and the call that starts the game.
 * Valid and malformed lines are tables of cases, so a new option is covered by adding rows to
 * both. ScriptCommand.ParseScript is tested directly for the commands it produces and the messages
 * it throws.
 */
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Scripts;
using Gloomkeep.Engine.Input;

namespace Gloomkeep.Content.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var options = Parse();

        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("normal", options.AdMode);
        Assert.False(options.Debug || options.ShowFps || options.Showcase);
        // Null means the option was not given, which the host can tell apart from any value.
        // Fullscreen has three states for that reason: --fullscreen gives true, --windowed gives
        // false, and neither gives null.
        Assert.Null(options.DataDir);
        Assert.Null(options.StartLevel);
        Assert.Null(options.Seed);
        Assert.Null(options.Frames);
        Assert.Empty(options.Script);
        Assert.Null(options.Fullscreen);
        Assert.False(options.SizeChosen || options.ShowVersion || options.CrashTest || options.IsAutomated);
    }

    /// <summary>
    /// Each row pairs a line with a check of just the options it is about. The rows also fix the
    /// finer points of reading: a value may follow a space or an equals sign, and only the first
    /// equals sign splits, so --notification-intent=a=b gives "a=b". Letter case is forgiven and
    /// normalized, so NONE becomes "none" and japanese becomes "Japanese". A leading @ is kept as
    /// plain text, -7 is taken as a value and not as an option, and a data folder need not exist
    /// yet. --bench-frames alone leaves BenchAfter at 4.
    /// </summary>
    public static TheoryData<string[], Action<HostOptions>> ValidLines => new()
    {
        { ["--data-dir", "/tmp/some dir"], o => Assert.Equal("/tmp/some dir", o.DataDir) },
        { ["--size", "720x1280"], o => Assert.Equal((720, 1280, true), (o.WindowWidth, o.WindowHeight, o.SizeChosen)) },
        { ["--size=1080X1920"], o => Assert.Equal((1080, 1920), (o.WindowWidth, o.WindowHeight)) },
        { ["--size", "4320x7680"], o => Assert.Equal((4320, 7680), (o.WindowWidth, o.WindowHeight)) },
        { ["--data-dir", "/tmp/gloomkeep-not-made-yet/data"], o => Assert.Equal("/tmp/gloomkeep-not-made-yet/data", o.DataDir) },
        { ["--debug", "--fps", "--showcase"], o => Assert.True(o.Debug && o.ShowFps && o.Showcase) },
        { ["--level", "12"], o => Assert.Equal(12, o.StartLevel) },
        { ["--ads", "NONE"], o => Assert.Equal("none", o.AdMode) },
        { ["--ads=slow"], o => Assert.Equal("slow", o.AdMode) },
        { ["--notification-intent", "daily=1&level=4"], o => Assert.Equal("daily=1&level=4", o.NotificationIntent) },
        { ["--notification-intent=a=b"], o => Assert.Equal("a=b", o.NotificationIntent) },
        { ["--data-dir", "@saves"], o => Assert.Equal("@saves", o.DataDir) },
        { ["--seed", "-7"], o => Assert.Equal(-7, o.Seed) },
        { ["--screenshot", "out.png", "--frames", "30"], o => Assert.Equal(("out.png", 30), (o.ScreenshotFile, o.Frames)) },
        { ["--frames", "5"], o => Assert.Equal(5, o.Frames) },
        { ["--bench-frames", "600"], o => Assert.Equal((600, 4.0), (o.BenchFrames, o.BenchAfter)) },
        { ["--bench-frames", "60", "--bench-after", "0"], o => Assert.Equal((60, 0.0, false), (o.BenchFrames, o.BenchAfter, o.BenchStages)) },
        { ["--bench-frames", "60", "--bench-stages"], o => Assert.True(o.BenchStages) },
        { ["--step", "0.0166", "--timings"], o => Assert.Equal((0.0166f, true), (o.Step, o.Timings)) },
        { ["--script", "wait 1; back; quit"], o => Assert.Equal(3, o.Script.Count) },
        { ["--art-sheet", "art/sheet.png"], o => Assert.Equal("art/sheet.png", o.ArtSheetFile) },
        { ["--icon", "gloomkeep.png"], o => Assert.Equal("gloomkeep.png", o.IconFile) },
        { ["--fullscreen"], o => Assert.True(o.Fullscreen) },
        { ["--windowed"], o => Assert.False(o.Fullscreen) },
        { ["--version"], o => Assert.True(o.ShowVersion) },
        { ["--crash-test", "--frames", "100"], o => Assert.True(o.CrashTest && o.IsAutomated) },
        { ["--language", "japanese", "--check-glyphs"], o => Assert.Equal(("Japanese", true), (o.Language, o.CheckGlyphs)) },
        { ["--language=Chinese"], o => Assert.Equal("Chinese", o.Language) },
        { ["--map", AnyFile, "--watch", "--level", "1"], o => Assert.Equal((AnyFile, true, 1), (o.MapFile, o.WatchMap, o.StartLevel)) },
        { ["--map", AnyFile], o => Assert.Equal((AnyFile, false), (o.MapFile, o.WatchMap)) },
        { ["--record", "runs/1.replay", "--level", "3"], o => Assert.Equal(("runs/1.replay", (string?)null, 1f), (o.RecordFile, o.ReplayFile, o.ReplaySpeed)) },
        { ["--replay", "a.replay"], o => Assert.Equal(("a.replay", 1f), (o.ReplayFile, o.ReplaySpeed)) },
        { ["--replay", "a.replay", "--replay-speed", "4", "--size", "400x700", "--script", "wait 2; shot x.png"], o => Assert.Equal(4f, o.ReplaySpeed) },
        { ["--replay=a.replay", "--replay-speed=0.5"], o => Assert.Equal(0.5f, o.ReplaySpeed) },
    };

    /// <summary>A file that is there, for --map.</summary>
    static string AnyFile => typeof(CommandLineTests).Assembly.Location;

    /// <summary>
    /// Parse asserts that the line was accepted before check runs, so a refused line fails with the
    /// parser's own message.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Valid_lines_set_their_options(string[] args, Action<HostOptions> check) => check(Parse(args));

    /// <summary>
    /// Each row gives a fragment that the error must contain. Size has two limits: a side may be 1
    /// to 7680, and the whole may not exceed an 8K monitor. So 7680x7680, about 59 million pixels,
    /// passes the first and fails the second, while 4320x7680, about 33 million, is valid. Levels
    /// are tried just outside both ends, 0 and 121. Other rows cover options that need a partner,
    /// such as --watch without --map, and options that would contradict a recording, such as
    /// --level with --replay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sise", "540x960" }, "Unrecognized command or argument '--sise'")]
    [InlineData(new[] { "stray" }, "Unrecognized command or argument 'stray'")]
    [InlineData(new[] { "--size" }, "Required argument missing for option: '--size'")]
    [InlineData(new[] { "--data-dir", "--debug" }, "--data-dir needs a value")]
    [InlineData(new[] { "--size", "540" }, "not a size")]
    [InlineData(new[] { "--size", "540x-960" }, "between 1 and")]
    [InlineData(new[] { "--size", "0x960" }, "between 1 and")]
    [InlineData(new[] { "--size", "540x99999" }, "between 1 and")]
    [InlineData(new[] { "--size", "16384x16384" }, "between 1 and 7680")]
    [InlineData(new[] { "--size", "7680x7680" }, "larger than an 8K monitor")]
    [InlineData(new[] { "--data-dir", "/dev/null" }, "is a file, not a folder")]
    [InlineData(new[] { "--level", "0" }, "--level takes a number from 1 to 120, not \"0\"")]
    [InlineData(new[] { "--level", "121" }, "--level takes a number from 1 to 120, not \"121\"")]
    [InlineData(new[] { "--level", "500" }, "--level takes a number from 1 to 120, not \"500\"")]
    [InlineData(new[] { "--level", "three" }, "not \"three\"")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number, not \"1.5\"")]
    [InlineData(new[] { "--frames", "-2" }, "1 or more")]
    [InlineData(new[] { "--level", "3", "--level", "4" }, "'--level' expects a single argument")]
    [InlineData(new[] { "--ads", "sometimes" }, "not an ad mode")]
    [InlineData(new[] { "--step", "0" }, "above 0")]
    [InlineData(new[] { "--step", "fast" }, "not a number of seconds")]
    [InlineData(new[] { "--bench-after", "-1" }, "not a number of seconds")]
    [InlineData(new[] { "--bench-after", "1e9" }, "not a number of seconds")]
    [InlineData(new[] { "--data-dir", " " }, "DIR is empty")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--fps", "--fps" }, "more than once")]
    [InlineData(new[] { "--watch" }, "--watch needs --map FILE")]
    [InlineData(new[] { "--bench-stages" }, "--bench-stages needs --bench-frames N")]
    [InlineData(new[] { "--map", "no/such/map.tmx" }, "--map: there is no file \"no/such/map.tmx\"")]
    [InlineData(new[] { "--debug=yes" }, "Unrecognized command or argument 'yes'")]
    [InlineData(new[] { "--script", "wait soon" }, "script command 1")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "give one of them")]
    [InlineData(new[] { "--language", "Klingon" }, "\"Klingon\" is not a language of the game; use one of English, Spanish")]
    [InlineData(new[] { "--replay-speed", "4" }, "--replay-speed needs --replay FILE")]
    [InlineData(new[] { "--replay", "a.replay", "--replay-speed", "0" }, "--replay-speed takes a number above 0 up to 64, not \"0\"")]
    [InlineData(new[] { "--replay", "a.replay", "--replay-speed", "fast" }, "--replay-speed takes a number above 0 up to 64")]
    [InlineData(new[] { "--replay", "a.replay", "--level", "3" }, "--level does not go with --replay: the replay plays as it was recorded")]
    [InlineData(new[] { "--replay", "a.replay", "--seed", "3" }, "--seed does not go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--record", "b.replay" }, "--record does not go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--bench-frames", "60" }, "--bench-frames does not go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--language", "English" }, "--language does not go with --replay")]
    [InlineData(new[] { "--record", " " }, "FILE is empty")]
    [InlineData(new[] { "--replay", "a.replay", "--crash-test" }, "--crash-test does not go with --replay")]
    public void Malformed_lines_say_what_is_wrong(string[] args, string expected)
    {
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void A_data_folder_that_names_a_file_is_an_error_of_the_command_line()
    {
        // GetTempFileName also creates the file, so the path really does name an existing file.
        string file = Path.GetTempFileName();
        try
        {
            Assert.Contains("is a file, not a folder", CommandLine.Parse(["--data-dir", file]).Error);
            // The callback would return 0, so getting BadCommandLine back shows that Run stopped
            // at the error instead of starting the game.
            Assert.Equal(CommandLine.BadCommandLine, CommandLine.Run(["--data-dir", file], _ => 0, new StringWriter(), new StringWriter()));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Bad_command_lines_exit_with_2_help_exits_with_0_and_a_good_one_runs()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        HostOptions? ran = null;
        // The callback stands for the game: it notes the options it was given and returns 7, a
        // code that neither a bad line (2) nor help (0) produces. While ran is null, the game has
        // not been started.
        int Run(params string[] args) => CommandLine.Run(args, options =>
        {
            ran = options;
            return 7;
        }, output, errors);

        Assert.Equal(2, Run("--no-such-option"));
        Assert.Equal("Gloomkeep: Unrecognized command or argument '--no-such-option'.\nGloomkeep: run with --help to see the options.\n", errors.ToString().ReplaceLineEndings("\n"));
        foreach (string help in new[] { "--help", "-h" })
        {
            // Both spellings write to the same output, so it is emptied to judge each help text by
            // itself.
            output.GetStringBuilder().Clear();
            Assert.Equal(0, Run(help));
            // Line breaks are turned into spaces and double spaces into single ones before the
            // search, so that a phrase wrapped onto the next line of the help can still be found.
            foreach (string line in new[] { "--data-dir <DIR>", "--size <WxH>", "--ads <normal|none|slow>", "--script <\"...\">", "press PATH", "Exit codes",
                "--fullscreen", "--version", "--icon <FILE>", "3 the game stopped on an error" })
                Assert.Contains(line, output.ToString().ReplaceLineEndings(" ").Replace("  ", " "));
            // The crash test is for the tests, not for players.
            Assert.DoesNotContain("--crash-test", output.ToString());
        }
        // Neither the bad line nor the two requests for help reached the callback.
        Assert.Null(ran);

        // StartsWith below would otherwise see the message of the earlier bad line.
        errors.GetStringBuilder().Clear();
        Assert.Equal(2, Run("--level", "121"));
        Assert.StartsWith("Gloomkeep: --level takes a number from 1 to 120, not \"121\"", errors.ToString());
        Assert.Null(ran);

        // The callback's return value comes out unchanged as the exit code.
        Assert.Equal(7, Run("--level", "4"));
        Assert.Equal(4, ran!.StartLevel);
    }

    static HostOptions Parse(params string[] args)
    {
        // For lines that must be accepted. The parser's error is the assertion message, and
        // Options is read only once the result is known to be valid.
        var result = CommandLine.Parse(args);
        Assert.True(result.IsValid, result.Error);
        return result.Options!;
    }
}

/// <summary>
/// Scripts are commands separated by semicolons. They are parsed here without the command line
/// around them, so the exception and its full message can be checked.
/// </summary>
public class ScriptParsingTests
{
    [Fact]
    public void A_script_reads_every_command_in_order()
    {
        // The spacing is uneven on purpose: blanks around a command are dropped, and the last
        // semicolon adds no empty command. Blanks inside a path stay, as in "Canvas/Main
        // Screen/Play" and "shots/a b.png". Key names ignore case, and back is shorthand for a tap
        // on Escape, so it yields the same command as that key would.
        var script = ScriptCommand.ParseScript(" wait 0.5 ; click 540 960;press Canvas/Main Screen/Play; back; key Enter; key backspace; shot shots/a b.png; quit; ");

        // Compares element by element, in order, and relies on two commands with the same contents
        // being equal.
        Assert.Equal<ScriptCommand>(
        [
            new ScriptCommand.Wait(0.5),
            new ScriptCommand.Click(new Vector2(540, 960)),
            new ScriptCommand.Press("Canvas/Main Screen/Play"),
            new ScriptCommand.Tap(Key.Escape),
            new ScriptCommand.Tap(Key.Enter),
            new ScriptCommand.Tap(Key.Backspace),
            new ScriptCommand.Shot("shots/a b.png"),
            new ScriptCommand.Quit(),
        ], script);
    }

    /// <summary>
    /// Commands are counted from 1, so "wait 1; wait NaN" blames command 2; NaN would parse as a
    /// number but is refused. Clicks are in canvas units, so an X of 1081 is outside a width of
    /// 1080. Commands that take no argument, such as back and quit, refuse one instead of ignoring
    /// it.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "script command 1 (\"jump 3\"): unknown command \"jump\"")]
    [InlineData("wait", "expected wait SECONDS")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("wait 1; wait NaN", "script command 2")]
    [InlineData("click 10", "expected click X Y")]
    [InlineData("click 10 y", "Y \"y\" is not a number")]
    [InlineData("click 1081 10", "outside the 1080 × 1920 canvas")]
    [InlineData("click 10 -1", "outside")]
    [InlineData("press", "expected press PATH")]
    [InlineData("key Home", "unknown key \"Home\"")]
    [InlineData("hold Right", "expected hold NAME SECONDS")]
    [InlineData("hold Right -2", "cannot be negative")]
    [InlineData("pad Triangle", "unknown gamepad button \"Triangle\"")]
    [InlineData("back now", "expected back")]
    [InlineData("shot", "expected shot FILE")]
    [InlineData("quit 0", "expected quit")]
    public void Malformed_scripts_name_the_command(string script, string expected)
    {
        // Throws accepts exactly FormatException, not a type derived from it. Given through
        // --script, a malformed command becomes an error of the command line instead, as the "wait
        // soon" row above shows.
        var error = Assert.Throws<FormatException>(() => ScriptCommand.ParseScript(script));
        Assert.Contains(expected, error.Message);
    }
}
