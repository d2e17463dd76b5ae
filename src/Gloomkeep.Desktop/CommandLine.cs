/*
 * Turns the argument list into one HostOptions record or one message about the first thing found
 * wrong. Parse walks the arguments from left to right, splits each into a name and a value, and
 * checks the name against Known and Flags. Apply then converts the value and returns a copy of the
 * options with that setting changed. The converters below it report bad input by throwing
 * FormatException, which Parse catches and prefixes with the option's name. No state outlives a
 * call.
 */
using System.Globalization;
using Gloomkeep.Engine.Services.HouseAds;

namespace Gloomkeep.Desktop;

/// <summary>The outcome of reading a command line: options, or a message saying what is wrong with it.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two properties, so a result that is not valid has its message
    /// in Error.
    /// </summary>
    public bool IsValid => Options is not null;
}

/// <summary>Reads the host's command line. Options take their value as the next argument or after "=".</summary>
public static class CommandLine
{
    /// <summary>The largest window: what an 8K monitor (7680 × 4320) shows, either way round. A frame of a 4096² window already takes 126 ms.</summary>
    public const int MaxWindowSide = 7680;
    /// <summary>
    /// 33,177,600 pixels. The side limit alone would let 7680x7680 through, which is 58,982,400.
    /// </summary>
    public const long MaxWindowPixels = 7680L * 4320;

    /// <summary>
    /// The size limits are written out by hand in this text, so a change to the constants above has
    /// to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Gloomkeep [options]

          --data-dir DIR              keep the preferences and the persistent files in one portable folder
          --size WxH                  window size in screen units (default 540x960; at most 7680 a side
                                        and 7680x4320 in all, an 8K monitor)
          --debug                     debug-build behaviours: test ad units, no analytics, level arrows
          --level N                   go straight into level N after loading
          --fps                       show the frame-time counter
          --ads normal|none|slow      house ads load after a second, never, or after eight seconds
          --notification-intent TEXT  start as if opened from a notification carrying TEXT
          --seed N                    seed of the game's random numbers
          --screenshot FILE           save the view as a PNG after --frames N frames, then exit
          --frames N                  run N frames, then exit
          --bench-frames N            print update and draw times over N frames, then exit
          --script "..."              play an input script: commands separated by ";"
                                        wait SECONDS   click X Y (canvas units of 1080 x 1920, origin bottom-left)
                                        press PATH     back     key NAME     shot FILE     quit
          --showcase                  a small scene of every kind of drawing instead of the game
          --art-sheet FILE            save every picture the game paints on one PNG, then exit
          --help                      show this text
        """;

    /// <summary>
    /// Stops at the first error and drops the options gathered so far. --help does not end the
    /// reading, so a mistake after it still gives an error.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int equals = arg.IndexOf('=');
            // More than two characters must precede the sign, so "--=5" stays whole and is refused
            // as unknown. Only the first "=" splits: "--script=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            // Renamed before the lookups, so "-h --help" counts as the same option given twice.
            if (name == "-h") name = "--help";
            if (!Known.Contains(name))
                return Fail(arg.StartsWith('-') ? $"unknown option \"{name}\"" : $"unexpected argument \"{arg}\"");
            // A repeated option is an error rather than the last one winning, even when both
            // values agree.
            if (!seen.Add(name)) return Fail($"{name} is given more than once");

            bool takesValue = !Flags.Contains(name);
            if (!takesValue && inline is not null) return Fail($"{name} takes no value");
            string value = "";
            if (takesValue)
            {
                // The next argument is taken unless it is exactly a known option: "--seed -5"
                // reads -5, while "--level --fps" fails for want of a value. A text that equals an
                // option's name has to be given after "=". The increment makes the loop skip the
                // argument used here.
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !Known.Contains(args[i + 1])) value = args[++i];
                else return Fail($"{name} needs a value");
            }

            try
            {
                options = Apply(options, name, value);
            }
            catch (FormatException ex)
            {
                return Fail($"{name}: {ex.Message}");
            }
        }

        // Checked after the loop because the two options may come in either order.
        if (options.ScreenshotFile is not null && options.Frames is null)
            return Fail("--screenshot needs --frames N: the number of frames to run before saving the view");
        return new CommandLineResult(options, null);
    }

    /// <summary>
    /// An option in Known but not here takes a value, so a new flag has to be added to both sets or
    /// it would consume the argument after it.
    /// </summary>
    static readonly HashSet<string> Flags = ["--debug", "--fps", "--showcase", "--help"];

    /// <summary>
    /// Names match exactly, case included. Each one needs an arm in Apply as well.
    /// </summary>
    static readonly HashSet<string> Known =
    [
        "--data-dir", "--size", "--debug", "--level", "--fps", "--ads", "--notification-intent", "--seed",
        "--screenshot", "--frames", "--bench-frames", "--script", "--showcase", "--art-sheet", "--help",
    ];

    /// <summary>
    /// Flags arrive with an empty value, which their arms ignore. The last arm is reached only when
    /// Known holds a name that has no arm, and its exception is not a FormatException, so it passes
    /// through Parse to the caller.
    /// </summary>
    static HostOptions Apply(HostOptions options, string name, string value) => name switch
    {
        "--data-dir" => options with { DataDir = Folder(NonEmpty(value, "DIR")) },
        "--size" => WithSize(options, value),
        "--debug" => options with { Debug = true },
        "--level" => options with { StartLevel = Positive(value, "N") },
        "--fps" => options with { ShowFps = true },
        "--ads" => options with { AdMode = AdMode(value) },
        "--notification-intent" => options with { NotificationIntent = value },
        "--seed" => options with { Seed = Integer(value, "N") },
        "--screenshot" => options with { ScreenshotFile = NonEmpty(value, "FILE") },
        "--frames" => options with { Frames = Positive(value, "N") },
        "--bench-frames" => options with { BenchFrames = Positive(value, "N") },
        "--script" => options with { Script = ScriptCommand.ParseScript(value) },
        "--showcase" => options with { Showcase = true },
        "--art-sheet" => options with { ArtSheetFile = NonEmpty(value, "FILE") },
        "--help" => options with { Help = true },
        _ => throw new InvalidOperationException($"{name} is known but not handled."),
    };

    static HostOptions WithSize(HostOptions options, string value)
    {
        // "540x960" gives two parts. "540" gives one and "1x2x3" three, and both are refused;
        // "x960" has an empty first part, which is no number.
        var parts = value.Split('x', 'X');
        if (parts.Length != 2 || !TryWhole(parts[0], out int width) || !TryWhole(parts[1], out int height))
            throw new FormatException($"\"{value}\" is not a size like 540x960");
        if (width < 1 || height < 1 || width > MaxWindowSide || height > MaxWindowSide)
            throw new FormatException($"each side of \"{value}\" must lie between 1 and {MaxWindowSide}");
        // Both sides are within range by now, so this catches only shapes such as 5000x7000, whose
        // 35,000,000 pixels exceed the limit.
        if ((long)width * height > MaxWindowPixels)
            throw new FormatException($"\"{value}\" is larger than an 8K monitor shows ({MaxWindowSide}x4320 or 4320x{MaxWindowSide} at most)");
        return options with { WindowWidth = width, WindowHeight = height };
    }

    static string AdMode(string value)
    {
        // " Slow " becomes "slow" before the comparison, and this cleaned form is what the options
        // keep.
        string mode = value.Trim().ToLowerInvariant();
        if (mode is HouseAdSettings.NormalMode or HouseAdSettings.NoneMode or HouseAdSettings.SlowMode) return mode;
        throw new FormatException($"\"{value}\" is not an ad mode; use normal, none or slow");
    }

    // A folder that is missing is made at the first save; a file (or a pipe, a device) in its place can never hold one.
    static string Folder(string value) =>
        Path.Exists(value) && !Directory.Exists(value) ? throw new FormatException($"\"{value}\" is a file, not a folder") : value;

    /// <summary>
    /// Blank text counts as empty, but an accepted value is returned with its outer spaces intact.
    /// </summary>
    static string NonEmpty(string value, string what) =>
        value.Trim().Length > 0 ? value : throw new FormatException($"{what} is empty");

    static int Integer(string value, string what) =>
        TryWhole(value, out int number) ? number : throw new FormatException($"{what} \"{value}\" is not a whole number");

    /// <summary>
    /// Zero and negatives get their own message; text that is no int at all has already failed in
    /// Integer.
    /// </summary>
    static int Positive(string value, string what)
    {
        int number = Integer(value, what);
        return number >= 1 ? number : throw new FormatException($"{what} must be 1 or more, not {number}");
    }

    /// <summary>
    /// The style allows a leading sign but no spaces, decimal point or digit grouping, and the
    /// invariant culture keeps the result the same on every system. A number beyond int's range,
    /// such as 3000000000, also answers false.
    /// </summary>
    static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static CommandLineResult Fail(string message) => new(null, message);
}
