using System.CommandLine;
using Gloomkeep.Content.Scripts;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;
using static Gloomkeep.Content.Hosting.CommandLineApp;

namespace Gloomkeep.Content.Hosting;

/// <summary>The outcome of reading a command line: options, or a message saying what is wrong with it.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;
}

/// <summary>The host's command line, read as the tools read theirs (<see cref="CommandLineApp"/>).</summary>
public static class CommandLine
{
    public const int MaxWindowSide = 16384;

    /// <summary>Exit codes: a run that failed, a command line that could not be read, and a game that stopped on an error.</summary>
    public const int Failure = CommandLineApp.Failure;
    public const int BadCommandLine = CommandLineApp.BadCommandLine;
    public const int Crashed = 3;

    const string Name = "Gloomkeep";

    const string Epilog = """
        A script is a list of commands separated by ";":
          wait SECONDS   click X Y (canvas units of 1080 x 1920, origin bottom-left)
          press PATH     back     key NAME     shot FILE     quit

        Exit codes: 0 done, 1 the run failed (a script pressed nothing, a screenshot was not written),
        2 the command line could not be read, 3 the game stopped on an error (a crash report was written
        beside the log).
        """;

    /// <summary>
    /// Reads the command line and does what it asks: prints the help, or says what is wrong and exits with 2,
    /// or hands the options to <paramref name="run"/>, whose answer is the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? errors = null)
    {
        var (root, read) = Build();
        root.SetAction(result => run(read(result)));
        return CommandLineApp.Run(Name, root, args, output, errors);
    }

    /// <summary>The options a line asks for, or what is wrong with it; nothing runs.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var (root, read) = Build();
        var result = CommandLineApp.Parse(root, args);
        return result.Errors.Count > 0
            ? new CommandLineResult(null, string.Join("; ", result.Errors.Select(e => e.Message)))
            : new CommandLineResult(read(result), null);
    }

    static (RootCommand Root, Func<ParseResult, HostOptions> Read) Build()
    {
        var dataDir = Text("--data-dir", "DIR", "keep the preferences and the persistent files in one portable folder");
        var size = Parsed("--size", "WxH", $"window size in screen units (default {HostOptions.DefaultWidth}x{HostOptions.DefaultHeight})", ReadSize);
        var debug = Flag("--debug", "debug-build behaviours: test ad units, no analytics, level arrows");
        var level = Number("--level", "N", $"go straight into level N (1 to {Constants.TotalLevels}) after loading", low: 1, high: Constants.TotalLevels);
        var fps = Flag("--fps", "show the frame-time counter");
        var ads = Parsed("--ads", "normal|none|slow", "house ads load after a second, never, or after eight seconds", ReadAdMode);
        var intent = AnyText("--notification-intent", "TEXT", "start as if opened from a notification carrying TEXT");
        var seed = Number("--seed", "N", "seed of the game's random numbers");
        var screenshot = Text("--screenshot", "FILE", "save the view as a PNG after --frames N frames, then exit");
        var frames = Number("--frames", "N", "run N frames, then exit", low: 1);
        var benchFrames = Number("--bench-frames", "N", "print update and draw times over N frames, then exit", low: 1);
        var script = Parsed<IReadOnlyList<ScriptCommand>>("--script", "\"...\"", "play an input script: commands separated by \";\" (below)", ScriptCommand.ParseScript);
        var showcase = Flag("--showcase", "a small scene of every kind of drawing instead of the game");
        var artSheet = Text("--art-sheet", "FILE", "save every picture the game paints on one PNG, then exit");
        var icon = Text("--icon", "FILE", "save the game's icon as a PNG, then exit");
        var fullscreen = Flag("--fullscreen", "start fullscreen (F11 or Alt+Enter switch; the choice is remembered)");
        var windowed = Flag("--windowed", "start in a window, whatever was remembered");
        var version = Flag("--version", "print the version, then exit");
        // For the tests of crash reports: an error thrown inside the frame loop once a few frames have run.
        var crashTest = Flag("--crash-test", "throw an error in the frame loop after a few frames");
        crashTest.Hidden = true;

        var root = Root("Gloomkeep: a maze game in portrait. Tap the ground to walk, take every key, reach the door.", Epilog);
        foreach (var option in new Option[] { dataDir, size, fullscreen, windowed, debug, level, fps, ads, intent, seed, screenshot, frames, benchFrames, script, showcase, artSheet, icon, version, crashTest })
            root.Options.Add(option);
        root.Validators.Add(result =>
        {
            if (result.GetResult(screenshot) is not null && result.GetResult(frames) is null)
                result.AddError("--screenshot needs --frames N: the number of frames to run before saving the view");
            if (result.GetResult(fullscreen) is not null && result.GetResult(windowed) is not null)
                result.AddError("--fullscreen and --windowed ask for opposite things; give one of them");
        });

        HostOptions Read(ParseResult result)
        {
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
                Script = result.GetValue(script) ?? [],
                Showcase = result.GetValue(showcase),
                ArtSheetFile = result.GetValue(artSheet),
                IconFile = result.GetValue(icon),
                Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
                ShowVersion = result.GetValue(version),
                CrashTest = result.GetValue(crashTest),
            };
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
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int height))
            throw new FormatException($"\"{value}\" is not a size like 540x960");
        if (width < 1 || height < 1 || width > MaxWindowSide || height > MaxWindowSide)
            throw new FormatException($"each side of \"{value}\" must lie between 1 and {MaxWindowSide}");
        return (width, height);
    }

    static string ReadAdMode(string value)
    {
        string mode = value.Trim().ToLowerInvariant();
        if (mode is HouseAdSettings.NormalMode or HouseAdSettings.NoneMode or HouseAdSettings.SlowMode) return mode;
        throw new FormatException($"\"{value}\" is not an ad mode; use normal, none or slow");
    }
}
