using System.Globalization;

namespace Gloomkeep.Game;

/// <summary>
/// How the game's files hold numbers: always in the invariant culture, whatever the player's language or the
/// machine's settings, so a file means the same on every machine. What this build writes is the exact form, and
/// packaged files must hold it; reading a saved file also takes the forms older builds wrote in the machine's
/// culture (a decimal comma), since saves outlive builds and players change their settings.
/// </summary>
public static class DataNumbers
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Write(int value) => value.ToString(Invariant);

    /// <summary>The shortest form that reads back exactly: 3 is "3", 2.5 is "2.5".</summary>
    public static string Write(float value) => value.ToString(Invariant);

    /// <summary>An integer in the form this build writes (optional sign, surrounding white space).</summary>
    public static bool TryReadExact(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    /// <summary>
    /// A finite number in the form this build writes: a decimal point, no grouping. A value too large for a float
    /// (or an infinity or NaN literal) does not count: game data never means an infinite count or price.
    /// </summary>
    public static bool TryReadExact(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out value) && float.IsFinite(value);

    /// <summary>An integer as this build writes it, or as an older one wrote it in the machine's culture.</summary>
    public static bool TryRead(string? text, out int value) =>
        TryReadExact(text, out value) || int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    /// <summary>
    /// A number as this build writes it, or as an older one wrote it in the machine's culture. Grouping is never
    /// read, so "2,5" is never 25 and "2.5" never 25 in any culture.
    /// </summary>
    public static bool TryRead(string? text, out float value)
    {
        if (TryReadExact(text, out value)) return true;
        // Older builds wrote the shortest form and never grouped digits, so a lone comma without a point was a
        // decimal comma, whichever culture reads the file now.
        if (text is not null && text.Count(c => c == ',') == 1 && !text.Contains('.') && TryReadExact(text.Replace(',', '.'), out value))
            return true;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) && float.IsFinite(value);
    }
}
