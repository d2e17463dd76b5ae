using System.Globalization;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Content.Scripts;

/// <summary>One step of an input script (the --script option).</summary>
public abstract record ScriptCommand
{
    /// <summary>Waits this many seconds of the game's real-time clock.</summary>
    public sealed record Wait(double Seconds) : ScriptCommand;

    /// <summary>Clicks a point in canvas units of the 1080 × 1920 reference, origin bottom-left.</summary>
    public sealed record Click(Vector2 CanvasPoint) : ScriptCommand;

    /// <summary>Clicks the centre of the interface object at a path.</summary>
    public sealed record Press(string Path) : ScriptCommand;

    /// <summary>Taps a key; the back key is <see cref="Key.Escape"/>.</summary>
    public sealed record Tap(Key Key) : ScriptCommand;

    /// <summary>Holds a key down for this many seconds of the real-time clock, then lets it go.</summary>
    public sealed record Hold(Key Key, double Seconds) : ScriptCommand;

    /// <summary>Taps a gamepad button.</summary>
    public sealed record Pad(PadButton Button) : ScriptCommand;

    /// <summary>Saves the view as a PNG once the current frame is drawn.</summary>
    public sealed record Shot(string File) : ScriptCommand;

    public sealed record Quit : ScriptCommand;

    /// <summary>
    /// Reads a script: commands separated by ";" (blank ones are skipped), each a name and its arguments
    /// separated by spaces. A path or a file name is the rest of its command, spaces included.
    /// </summary>
    /// <exception cref="FormatException">The script is malformed; the message names the command.</exception>
    public static IReadOnlyList<ScriptCommand> ParseScript(string script)
    {
        var commands = new List<ScriptCommand>();
        int number = 0;
        foreach (string raw in script.Split(';'))
        {
            string text = raw.Trim();
            if (text.Length == 0) continue;
            number++;
            try
            {
                commands.Add(ParseOne(text));
            }
            catch (FormatException ex)
            {
                throw new FormatException($"script command {number} (\"{text}\"): {ex.Message}");
            }
        }
        return commands;
    }

    static ScriptCommand ParseOne(string text)
    {
        int space = text.IndexOfAny([' ', '\t']);
        string name = (space < 0 ? text : text[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : text[(space + 1)..].Trim();
        string[] words = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (name)
        {
            case "wait":
                Expect(words, 1, "wait SECONDS");
                double seconds = Number(words[0], "SECONDS");
                if (seconds < 0) throw new FormatException("SECONDS cannot be negative");
                return new Wait(seconds);
            case "click":
                Expect(words, 2, "click X Y");
                var point = new Vector2((float)Number(words[0], "X"), (float)Number(words[1], "Y"));
                var reference = UiCanvas.DefaultReferenceSize;
                if (point.X < 0 || point.Y < 0 || point.X > reference.X || point.Y > reference.Y)
                    throw new FormatException($"the point lies outside the {reference.X:0} × {reference.Y:0} canvas");
                return new Click(point);
            case "press":
                if (rest.Length == 0) throw new FormatException("expected press PATH");
                return new Press(rest);
            case "back":
                Expect(words, 0, "back");
                return new Tap(Key.Escape);
            case "key":
                Expect(words, 1, "key NAME");
                return new Tap(KeyNamed(words[0]));
            case "hold":
                Expect(words, 2, "hold NAME SECONDS");
                double held = Number(words[1], "SECONDS");
                if (held < 0) throw new FormatException("SECONDS cannot be negative");
                return new Hold(KeyNamed(words[0]), held);
            case "pad":
                Expect(words, 1, "pad BUTTON");
                return new Pad(Named<PadButton>(words[0], "gamepad button", "buttons"));
            case "shot":
                if (rest.Length == 0) throw new FormatException("expected shot FILE");
                return new Shot(rest);
            case "quit":
                Expect(words, 0, "quit");
                return new Quit();
            default:
                throw new FormatException($"unknown command \"{name}\"; the commands are wait, click, press, back, key, hold, pad, shot and quit");
        }
    }

    static void Expect(string[] words, int count, string usage)
    {
        if (words.Length != count) throw new FormatException($"expected {usage}");
    }

    static double Number(string word, string what)
    {
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            throw new FormatException($"{what} \"{word}\" is not a number");
        return value;
    }

    static Key KeyNamed(string word) => Named<Key>(word, "key", "keys");

    static T Named<T>(string word, string what, string plural) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), word, StringComparison.OrdinalIgnoreCase)) return value;
        throw new FormatException($"unknown {what} \"{word}\"; the {plural} are {string.Join(", ", Enum.GetNames<T>())}");
    }
}
