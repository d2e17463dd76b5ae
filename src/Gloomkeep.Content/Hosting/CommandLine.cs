/*
 * Turns the host's argument list into a HostOptions, or into messages saying what is wrong with
 * it. Build declares the options with their value readers, attaches the rules that hold between
 * options, and returns the root command with a Read function tied to those same option objects.
 * Run gives the command an action and lets CommandLineApp carry it out, while Parse stops at the
 * errors or the options; both start from Build, so they judge a line by the same rules. The value
 * readers at the end check one value each and refuse it with a FormatException whose message is
 * written for the user.
 */
using System.CommandLine;
using Gloomkeep.Content.Scripts;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using static Gloomkeep.Content.Hosting.CommandLineApp;

namespace Gloomkeep.Content.Hosting;

/// <summary>The outcome of reading a command line: options, or a message saying what is wrong with it.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error, so looking at Options is enough; the record
    /// itself does not enforce this.
    /// </summary>
    public bool IsValid => Options is not null;
}

/// <summary>The host's command line, read as the tools read theirs (<see cref="CommandLineApp"/>).</summary>
public static class CommandLine
{
    /// <summary>The largest window: what an 8K monitor (7680 × 4320) shows, either way round. A frame of a 4096² window already takes 126 ms.</summary>
    public const int MaxWindowSide = 7680;
    /// <summary>
    /// A second limit beside MaxWindowSide, which alone would admit 7680x7680, or 58,982,400
    /// pixels; this one stops at 33,177,600. It compares areas, so it holds either way round.
    /// </summary>
    public const long MaxWindowPixels = 7680L * 4320;

    /// <summary>Exit codes: a run that failed, a command line that could not be read, and a game that stopped on an error.</summary>
    public const int Failure = CommandLineApp.Failure;
    public const int BadCommandLine = CommandLineApp.BadCommandLine;
    /// <summary>
    /// Must differ from the codes taken from CommandLineApp, and the epilog spells the numbers out
    /// by hand, so a change here needs one there.
    /// </summary>
    public const int Crashed = 3;

    /// <summary>Exit code of a replay that did not end as its recording did.</summary>
    public const int ReplayDiffers = 4;

    /// <summary>The fastest a replay plays.</summary>
    public const float MaxReplaySpeed = 64f;

    const string Name = "Gloomkeep";

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so no line of text may start
    /// further left than they do.
    /// </summary>
    const string Epilog = """
        A script is a list of commands separated by ";":
          wait SECONDS   click X Y (canvas units of 1080 x 1920, origin bottom-left)
          press PATH     back     key NAME     shot FILE     quit

        A replay (--replay FILE) prints "replay: OUTCOME" when it ends, then "replay: as recorded" or
        "replay: not as recorded: WHAT DIFFERS".

        Exit codes: 0 done (a replay ended as recorded, or was stopped with the back key), 1 the run
        failed (a script pressed nothing, a screenshot was not written, a replay was refused or could not
        be read), 2 the command line could not be read, 3 the game stopped on an error (a crash report was
        written beside the log, with the run's replay), 4 a replay did not end as recorded.
        """;

    /// <summary>
    /// Reads the command line and does what it asks: prints the help, or says what is wrong and exits with 2,
    /// or hands the options to <paramref name="run"/>, whose answer is the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? errors = null)
    {
        // The command is built anew for each call, so the action set on it here does not reach a
        // later Run or Parse.
        var (root, read) = Build();
        root.SetAction(result => run(read(result)));
        return CommandLineApp.Run(Name, root, args, output, errors);
    }

    /// <summary>The options a line asks for, or what is wrong with it; nothing runs.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var (root, read) = Build();
        // No action is set and only parsing is asked for, so the options are worked out without
        // starting anything.
        var result = CommandLineApp.Parse(root, args);
        // Values are read only when the line has no errors. Otherwise all the messages are joined:
        // "--watch --bench-stages" alone reports both the missing --map and the missing
        // --bench-frames.
        return result.Errors.Count > 0
            ? new CommandLineResult(null, string.Join("; ", result.Errors.Select(e => e.Message)))
            : new CommandLineResult(read(result), null);
    }

    /// <summary>
    /// The validator and Read find values through the option objects made here, so a parse result
    /// must be read with the Read of the same Build. A new option needs its declaration, a place in
    /// the list added to the root, and a line in Read.
    /// </summary>
    static (RootCommand Root, Func<ParseResult, HostOptions> Read) Build()
    {
        var dataDir = Parsed("--data-dir", "DIR", "keep the preferences and the persistent files in one portable folder", ReadFolder);
        var size = Parsed("--size", "WxH", $"window size in screen units (default {HostOptions.DefaultWidth}x{HostOptions.DefaultHeight}; "
            + $"at most {MaxWindowSide} a side and {MaxWindowSide}x4320 in all, an 8K monitor)", ReadSize);
        var debug = Flag("--debug", "debug-build behaviours: test ad units, no analytics, level arrows");
        var level = Number("--level", "N", $"go straight into level N (1 to {Constants.TotalLevels}) after loading", low: 1, high: Constants.TotalLevels);
        var fps = Flag("--fps", "show the frame-time counter");
        var ads = Parsed("--ads", "normal|none|slow", "house ads load after a second, never, or after eight seconds", ReadAdMode);
        var intent = AnyText("--notification-intent", "TEXT", "start as if opened from a notification carrying TEXT");
        var seed = Number("--seed", "N", "seed of the game's random numbers");
        var screenshot = Text("--screenshot", "FILE", "save the view as a PNG after --frames N frames, then exit");
        var frames = Number("--frames", "N", "run N frames, then exit", low: 1);
        var benchFrames = Number("--bench-frames", "N", "print update and draw times, bytes allocated per frame and memory over N frames, then exit", low: 1);
        // Zero is allowed here, for counting frames without a wait; --step refuses it, because a
        // step of 0 would never advance the game's time.
        var benchAfter = Parsed("--bench-after", "SECONDS", $"real seconds to run before the bench frames are counted (default {HostOptions.DefaultBenchAfter})",
            value => ReadSeconds(value, allowZero: true));
        var benchStages = Flag("--bench-stages", "with --bench-frames: wait for the driver after each stage of drawing and print each stage's times");
        var step = Parsed("--step", "SECONDS", "advance every frame by this much game time instead of the real time (repeatable runs)",
            value => (float)ReadSeconds(value, allowZero: false));
        var timings = Flag("--timings", "print the seconds to a main menu that takes a press, and the seconds quitting takes");
        var script = Parsed<IReadOnlyList<ScriptCommand>>("--script", "\"...\"", "play an input script: commands separated by \";\" (below)", ScriptCommand.ParseScript);
        var showcase = Flag("--showcase", "a small scene of every kind of drawing instead of the game");
        var artSheet = Text("--art-sheet", "FILE", "save every picture the game paints on one PNG, then exit");
        var icon = Text("--icon", "FILE", "save the game's icon as a PNG, then exit");
        var fullscreen = Flag("--fullscreen", "start fullscreen (F11 or Alt+Enter switch; the choice is remembered)");
        var windowed = Flag("--windowed", "start in a window, whatever was remembered");
        var version = Flag("--version", "print the version, then exit");
        // For the tests of crash reports: an error thrown inside the frame loop once a few frames have run.
        var crashTest = Flag("--crash-test", "throw an error in the frame loop after a few frames");
        // Hidden keeps the option out of the help, yet it is still read like the others.
        crashTest.Hidden = true;

        var language = Parsed("--language", "NAME", "start in this language, as if chosen in the settings (English, Japanese...)", ReadLanguage);
        var checkGlyphs = Flag("--check-glyphs", "report each text drawn with a character its font lacks; exit 1 if any was");
        var map = Text("--map", "FILE", "play a map file as a test level (with --level N, by level N's rules): no progress, coins or goals change");
        var watch = Flag("--watch", "with --map: start the run again whenever the map file is saved");
        var record = Text("--record", "FILE", "write the replay of this run to FILE as it plays");
        var replay = Text("--replay", "FILE", "play back a replay in the window instead of playing; the back key ends it");
        var replaySpeed = Parsed("--replay-speed", "N", $"play a replay N times faster (up to {MaxReplaySpeed}; 1 unless told)", ReadSpeed);

        var root = Root("Gloomkeep: a maze game in portrait. Tap the ground to walk, take every key, reach the door.", Epilog);
        // Only options in this list are recognised on the command line. The array type is written
        // out because the elements are Option objects of different value types.
        foreach (var option in new Option[] { dataDir, size, fullscreen, windowed, debug, level, fps, ads, intent, seed, screenshot, frames, benchFrames, benchAfter, benchStages, step, timings, script, showcase, artSheet, icon, map, watch, language, checkGlyphs, version, crashTest, record, replay, replaySpeed })
            root.Options.Add(option);
        // Rules between options, which no single value reader can check. Each broken rule adds its
        // message and the checks go on, so the user sees them together.
        root.Validators.Add(result =>
        {
            // GetResult tells whether the option was given, which the value alone cannot when it
            // equals the type's default.
            if (result.GetResult(screenshot) is not null && result.GetResult(frames) is null)
                result.AddError("--screenshot needs --frames N: the number of frames to run before saving the view");
            if (result.GetResult(benchStages) is not null && result.GetResult(benchFrames) is null)
                result.AddError("--bench-stages needs --bench-frames N: the frames to time");
            if (result.GetResult(fullscreen) is not null && result.GetResult(windowed) is not null)
                result.AddError("--fullscreen and --windowed ask for opposite things; give one of them");
            if (result.GetResult(watch) is not null && result.GetResult(map) is null)
                result.AddError("--watch needs --map FILE: the map file to follow");
            // Checked while the line is read, so a mistyped name is reported before the game
            // starts. File.Exists is false for a folder too, so a folder is refused with the same
            // message.
            if (result.GetResult(map) is not null && result.GetValue(map) is { } file && !File.Exists(file))
                result.AddError($"--map: there is no file \"{file}\"");
            if (result.GetResult(replaySpeed) is not null && result.GetResult(replay) is null)
                result.AddError("--replay-speed needs --replay FILE");
            // Each clashing option gets its own message: "--replay FILE --seed 5 --fps" reports
            // two.
            if (result.GetResult(replay) is not null)
            {
                // A replay plays as it was recorded: what would change the run is the recording's.
                foreach (var option in new Option[] { level, seed, ads, intent, debug, step, crashTest, record, showcase, fps, map, watch, language })
                    if (result.GetResult(option) is not null)
                        result.AddError($"{option.Name} does not go with --replay: the replay plays as it was recorded");
                // --bench-stages needs no entry: without --bench-frames it breaks its own rule
                // above, and with it, this one.
                foreach (var option in new Option[] { benchFrames, benchAfter, timings, artSheet, checkGlyphs, icon, version })
                    if (result.GetResult(option) is not null) result.AddError($"{option.Name} does not go with --replay");
            }
        });

        HostOptions Read(ParseResult result)
        {
            // An option left out reads as its type's default, so where that could pass for a real
            // choice GetResult is asked first: without --step, Step is null and not 0, and
            // "--bench-after 0" stays 0 while leaving it out gives DefaultBenchAfter. Fullscreen
            // has three states: true, false, or null when neither switch was given. Script is an
            // empty list, not null, when there is none.
            var options = new HostOptions
            {
                DataDir = result.GetValue(dataDir),
                Debug = result.GetValue(debug),
                StartLevel = result.GetResult(level) is null ? null : result.GetValue(level),
                ShowFps = result.GetValue(fps),
                AdMode = result.GetResult(ads) is null ? HouseAdSettings.NormalMode : result.GetValue(ads)!,
                NotificationIntent = result.GetValue(intent),
                Seed = result.GetResult(seed) is null ? null : result.GetValue(seed),
                ScreenshotFile = result.GetValue(screenshot),
                Frames = result.GetResult(frames) is null ? null : result.GetValue(frames),
                BenchFrames = result.GetResult(benchFrames) is null ? null : result.GetValue(benchFrames),
                BenchAfter = result.GetResult(benchAfter) is null ? HostOptions.DefaultBenchAfter : result.GetValue(benchAfter),
                BenchStages = result.GetValue(benchStages),
                Step = result.GetResult(step) is null ? null : result.GetValue(step),
                Timings = result.GetValue(timings),
                Script = result.GetValue(script) ?? [],
                Showcase = result.GetValue(showcase),
                ArtSheetFile = result.GetValue(artSheet),
                IconFile = result.GetValue(icon),
                Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
                ShowVersion = result.GetValue(version),
                CrashTest = result.GetValue(crashTest),
                Language = result.GetValue(language),
                CheckGlyphs = result.GetValue(checkGlyphs),
                MapFile = result.GetValue(map),
                WatchMap = result.GetValue(watch),
                RecordFile = result.GetValue(record),
                ReplayFile = result.GetValue(replay),
                ReplaySpeed = result.GetResult(replaySpeed) is null ? 1f : result.GetValue(replaySpeed),
            };
            // Without --size the width and height of HostOptions stand. SizeChosen is set even
            // when the size given equals the default, so a chosen size can be told from an
            // unstated one.
            if (result.GetResult(size) is not null)
            {
                var (width, height) = result.GetValue(size);
                options = options with { WindowWidth = width, WindowHeight = height, SizeChosen = true };
            }
            return options;
        }

        return (root, Read);
    }

    static (int Width, int Height) ReadSize(string value)
    {
        // "540x960" and "540X960" give two parts; "540" gives one and "1x2x3" three, and both are
        // refused.
        var parts = value.Split('x', 'X');
        // A sign is let through so that "-5x960" gets the message about the range below. Blanks,
        // separators and numbers too large for an int fail here.
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int height))
            throw new FormatException($"\"{value}\" is not a size like 540x960");
        if (width < 1 || height < 1 || width > MaxWindowSide || height > MaxWindowSide)
            throw new FormatException($"each side of \"{value}\" must lie between 1 and {MaxWindowSide}");
        // Reached only with both sides in range. 5760x5760 comes to exactly 33,177,600 pixels and
        // passes; 5761x5760 does not.
        if ((long)width * height > MaxWindowPixels)
            throw new FormatException($"\"{value}\" is larger than an 8K monitor shows ({MaxWindowSide}x4320 or 4320x{MaxWindowSide} at most)");
        return (width, height);
    }

    /// <summary>A language of the packaged list, by its name in any letter case; the name as the list spells it.</summary>
    static string ReadLanguage(string value)
    {
        // The list lies beside the program, not in the working folder. If it is missing, null is
        // passed on, since reading the file would throw.
        string list = Path.Combine(AppContext.BaseDirectory, "Resources", "Locales", "Locale.xml");
        var names = ShippedLocales.Read(File.Exists(list) ? File.ReadAllText(list) : null, out _).LocaleManagerData.Select(l => l.languageName).ToList();
        // The list's own spelling is returned, so code that receives the name need not ignore case
        // or blanks again.
        return names.Find(n => string.Equals(n, value.Trim(), StringComparison.OrdinalIgnoreCase))
            ?? throw new FormatException($"\"{value}\" is not a language of the game; use one of {string.Join(", ", names)}");
    }

    // A folder that is missing is made at the first save; a file (or a pipe, a device) in its place can never hold one.
    static string ReadFolder(string value)
    {
        if (value.Trim().Length == 0) throw new FormatException("DIR is empty");
        // Path.Exists is true for files and folders alike, so this catches whatever exists and is
        // not a folder. A path that does not exist passes, and nothing is created here.
        if (Path.Exists(value) && !Directory.Exists(value)) throw new FormatException($"\"{value}\" is a file, not a folder");
        return value;
    }

    static double ReadSeconds(string value, bool allowZero)
    {
        // Only digits and a decimal point are allowed, in any system language: "1.5" passes,
        // "1,5", "-1" and "1e3" do not. The finite check is needed because TryParse also accepts
        // "NaN", which would slip through the range comparisons below, as each of them is false
        // for it.
        if (!double.TryParse(value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds))
            throw new FormatException($"\"{value}\" is not a number of seconds");
        // The upper end is included: 3600 passes. allowZero decides only whether 0 itself does.
        if (seconds > 3600 || (allowZero ? seconds < 0 : seconds <= 0))
            throw new FormatException($"SECONDS must lie {(allowZero ? "from 0" : "above 0")} up to 3600, not {value}");
        return seconds;
    }

    static float ReadSpeed(string value)
    {
        // Parsing and range share one message. 0.5 and 64 pass, 0 and 64.5 do not; NaN needs the
        // finite check here too.
        if (!float.TryParse(value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out float speed)
            || !float.IsFinite(speed) || speed <= 0 || speed > MaxReplaySpeed)
            throw new FormatException($"--replay-speed takes a number above 0 up to {MaxReplaySpeed}, not \"{value}\"");
        return speed;
    }

    static string ReadAdMode(string value)
    {
        // The constants are matched exactly, so the value is trimmed and lowered first, and that
        // form is returned: " Slow " becomes "slow". A new mode must be added to the test, to the
        // message below and to the help of --ads.
        string mode = value.Trim().ToLowerInvariant();
        if (mode is HouseAdSettings.NormalMode or HouseAdSettings.NoneMode or HouseAdSettings.SlowMode) return mode;
        throw new FormatException($"\"{value}\" is not an ad mode; use normal, none or slow");
    }
}
