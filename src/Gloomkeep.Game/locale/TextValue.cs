namespace Gloomkeep.Game;

/// <summary>
/// What fills one placeholder of a text: a number, written as the player's language writes numbers when the text
/// is shown, or a text as it is.
/// </summary>
public readonly record struct TextValue(string Key, string? Text, double Number)
{
    public static TextValue Of(string key, long number) => new(key, null, number);

    public static TextValue Of(string key, double number) => new(key, null, number);

    public static TextValue Of(string key, string text) => new(key, text, 0);

    /// <summary>The value as the current language writes it.</summary>
    public string Render() => Text ?? NumberText.Of(Number);

    /// <summary><paramref name="text"/> with every placeholder replaced by its value.</summary>
    public static string Fill(string text, ReadOnlySpan<TextValue> values)
    {
        foreach (var value in values)
            if (value.Key.Length > 0 && text.Contains(value.Key, StringComparison.Ordinal))
                text = text.Replace(value.Key, value.Render(), StringComparison.Ordinal);
        return text;
    }
}
