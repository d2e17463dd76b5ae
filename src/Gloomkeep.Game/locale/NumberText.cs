using System.Globalization;
using System.Text;

namespace Gloomkeep.Game;

/// <summary>
/// Numbers as the player's language writes them: digits grouped in threes where the language does that ("12 500",
/// "12.500"), and its decimal separator. Without a language, plain digits.
/// </summary>
public static class NumberText
{
    /// <summary>A count of a total ("3/5"), the same in every language.</summary>
    public const string CountPattern = "{done}/{of}";

    /// <summary>The number in the current language.</summary>
    public static string Of(long value) => Format(value, LocaleManager.Existing?.currentLocale);

    /// <summary>A measured value (a count that may have a fraction) in the current language, up to seven significant digits.</summary>
    public static string Of(double value) => Format(value, LocaleManager.Existing?.currentLocale);

    /// <summary>A value with a fixed number of decimals ("4.5", "4,0") in the current language.</summary>
    public static string Of(double value, int decimals) => Format(value, decimals, LocaleManager.Existing?.currentLocale);

    public static string Format(double value, int decimals, Locale? locale)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimals);
        string text = value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int point = text.IndexOf('.');
        string whole = Group(point < 0 ? text : text[..point], locale);
        return point < 0 ? whole : whole + (locale?.decimalSeparator ?? ".") + text[(point + 1)..];
    }

    public static string Format(long value, Locale? locale)
    {
        string digits = value.ToString(CultureInfo.InvariantCulture);
        return Group(digits, locale);
    }

    public static string Format(double value, Locale? locale)
    {
        if (!double.IsFinite(value)) return value.ToString(CultureInfo.InvariantCulture);
        if (value == Math.Floor(value) && Math.Abs(value) < 1e15) return Format((long)value, locale);
        string text = value.ToString("G7", CultureInfo.InvariantCulture);
        // Exponent notation stays as it is; it only shows for values no game text holds.
        if (text.Contains('E')) return text;
        int point = text.IndexOf('.');
        string whole = point < 0 ? text : text[..point];
        string fraction = point < 0 ? "" : text[(point + 1)..];
        string grouped = Group(whole, locale);
        return fraction.Length == 0 ? grouped : grouped + (locale?.decimalSeparator ?? ".") + fraction;
    }

    /// <summary>
    /// Reads back a whole number this type wrote, in any shipped language's grouping: separators between digit
    /// groups are skipped. Anything else that is not a digit (a letter, a sign in the middle) fails.
    /// </summary>
    public static bool TryParse(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var digits = new StringBuilder(text.Length);
        string trimmed = text.Trim();
        for (int i = 0; i < trimmed.Length; i++)
        {
            char c = trimmed[i];
            if (char.IsAsciiDigit(c)) digits.Append(c);
            else if (i == 0 && c == '-') digits.Append(c);
            else if (!IsGroupSeparator(c) || i == 0 || !char.IsAsciiDigit(trimmed[i - 1])) return false;
        }
        return int.TryParse(digits.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    static bool IsGroupSeparator(char c) => c is '.' or ',' or ' ' or '\u00A0' or '\u202F' or '\'';

    static string Group(string digits, Locale? locale)
    {
        string separator = locale?.numberGroupSeparator ?? "";
        bool negative = digits.StartsWith('-');
        int length = digits.Length - (negative ? 1 : 0);
        if (separator.Length == 0 || length < Math.Max(locale!.numberGroupFrom, 4)) return digits;
        var text = new StringBuilder(digits.Length + length / 3 * separator.Length);
        if (negative) text.Append('-');
        int start = negative ? 1 : 0;
        for (int i = 0; i < length; i++)
        {
            if (i > 0 && (length - i) % 3 == 0) text.Append(separator);
            text.Append(digits[start + i]);
        }
        return text.ToString();
    }
}
