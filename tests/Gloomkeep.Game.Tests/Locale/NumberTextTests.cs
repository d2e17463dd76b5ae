/*
 * Checks NumberText against the languages the game ships: grouping and decimal separators when
 * writing, and reading the written numbers back. Format takes the locale, or null for plain
 * digits, while TryParse is given the text alone and must cope with the separators of each shipped
 * language.
 */
namespace Gloomkeep.Game.Tests.Localization;

public sealed class NumberTextTests
{
    /// <summary>
    /// Single throws when the code is missing from the shipped list or occurs twice, so a changed
    /// list fails here and not with a wrong number.
    /// </summary>
    static Locale Shipped(string code) => ShippedTables.Languages(out _).Single(l => l.languageLocale == code);

    // English keeps the plain digits its screens have always shown; the others group as their readers expect,
    // Spanish, Polish and Russian only from five digits on.
    [Theory]
    [InlineData("en", 30000, "30000")]
    [InlineData("de", 999, "999")]
    [InlineData("de", 1000, "1.000")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("es", 5000, "5000")]
    [InlineData("es", 30000, "30.000")]
    [InlineData("fr", 30000, "30\u202F000")]
    [InlineData("ru", 9999, "9999")]
    [InlineData("ru", 30000, "30\u00A0000")]
    [InlineData("pl", 123456, "123\u00A0456")]
    [InlineData("tr", 2500, "2.500")]
    [InlineData("ja", 30000, "30,000")]
    [InlineData("zh-Hans", 100000, "100,000")]
    [InlineData("ko", -12000, "-12,000")]
    public void Whole_numbers_are_grouped_as_the_language_writes_them(string code, long value, string expected) =>
        Assert.Equal(expected, NumberText.Format(value, Shipped(code)));

    /// <summary>
    /// 4.983333333 keeps one digit before the separator and six after it, seven in all. 15.0 loses
    /// its fraction entirely, and 12345.5 is grouped as well.
    /// </summary>
    [Theory]
    [InlineData("en", 2.5, "2.5")]
    [InlineData("de", 2.5, "2,5")]
    [InlineData("de", 4.983333333, "4,983333")]
    [InlineData("fr", 12345.5, "12\u202F345,5")]
    [InlineData("ja", 15.0, "15")]
    public void Fractions_take_the_language_decimal_separator_and_seven_significant_digits(string code, double value, string expected) =>
        Assert.Equal(expected, NumberText.Format(value, Shipped(code)));

    [Fact]
    public void Without_a_language_numbers_are_plain_digits() =>
        Assert.Equal(("30000", "2.5"), (NumberText.Format(30000, null), NumberText.Format(2.5, null)));

    [Fact]
    public void Every_shipped_language_reads_back_the_whole_numbers_it_writes()
    {
        foreach (var locale in ShippedTables.Languages(out _))
            foreach (int value in new[] { 0, 7, 999, 1000, 30000, 1234567, -4500 })
            {
                // Without a locale to go by, "30.000" and "30,000" must both read as 30000.
                Assert.True(NumberText.TryParse(NumberText.Format(value, locale), out int read), $"{locale}: {value}");
                Assert.Equal(value, read);
            }
    }

    /// <summary>
    /// 99999999999 is made of digits only but exceeds the int maximum of 2147483647. ".300" has no
    /// digit before its separator, and "1-2" has its minus sign inside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("30.000 coins")]
    [InlineData(".300")]
    [InlineData("1-2")]
    [InlineData("99999999999")]
    public void Text_that_is_not_a_number_does_not_read(string text) => Assert.False(NumberText.TryParse(text, out _));
}
