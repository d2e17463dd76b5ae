/*
 * Covers two components that sit beside a TextLabel: LocaleText_NextLines, which fills a
 * multi-line text and can set its size, and LocaleTextFont, which applies the font of the current
 * language. The first works at activation only, while the second also follows font changes as long
 * as it is active. Each test therefore chooses the language, builds the object inactive and
 * activates it last.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Localization;

public sealed class NextLinesAndFontTests : IDisposable
{
    readonly LocaleHarness h = new();

    public void Dispose() => h.Dispose();

    TextLabel MultiLine(string text, string id, bool sizes = false)
    {
        var holder = new SceneObject("Lines");
        // Inactive before any component is added, so that the activation in the test finds the id
        // and the sizes already set.
        holder.SetActive(false);
        var label = holder.AddComponent<TextLabel>();
        label.Text = text;
        // All four sizes differ, so the resulting size tells which field was used, and 40 means
        // none was.
        label.FontSize = 40;
        var lines = holder.AddComponent<LocaleText_NextLines>();
        lines.txtID = id;
        lines.doChangeFontSize = sizes;
        lines.Gujarati_Font_Size = 31;
        lines.Hindi_Font_Size = 32;
        lines.English_Font_Size = 33;
        return label;
    }

    /// <summary>
    /// A missing entry blanks the label here, while LocaleText keeps the old text. An empty id
    /// leaves the authored text alone, and "@" is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("English", "Lines", "One\nTwo\nThree")]
    [InlineData("Spanish", "Lines", "Uno\nDos")]
    [InlineData("English", "Nowhere", "")]
    [InlineData("English", "Gone", "@")]
    [InlineData("English", "", "authored")]
    public void A_multi_line_text_breaks_at_plus_signs_and_a_missing_entry_blanks_it(string language, string id, string shown)
    {
        h.StartManager().ChangeLocale(language);
        var label = MultiLine("authored", id);

        label.Object.SetActive(true);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_multi_line_text_is_filled_at_each_activation_only()
    {
        h.StartManager();
        var label = MultiLine("", "Lines");
        label.Object.SetActive(true);

        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("One\nTwo\nThree", label.Text);

        label.Object.SetActive(false);
        label.Object.SetActive(true);
        Assert.Equal("Uno\nDos", label.Text);
    }

    /// <summary>
    /// Japanese has no size field of its own and takes the English one, 33.
    /// </summary>
    [Theory]
    [InlineData("Gujarati", true, 31)]
    [InlineData("Hindi", true, 32)]
    [InlineData("English", true, 33)]
    [InlineData("Japanese", true, 33)]
    [InlineData("Hindi", false, 40)]
    public void A_multi_line_text_takes_its_size_for_the_language_when_asked(string language, bool sizes, int size)
    {
        h.StartManager().ChangeLocale(language);
        var label = MultiLine("", "Play", sizes);

        label.Object.SetActive(true);

        Assert.Equal(size, label.FontSize);
    }

    [Fact]
    public void A_font_follower_takes_the_current_font_when_activated_and_follows_font_changes_while_active()
    {
        h.StartManager().ChangeLocale("Japanese");
        var holder = new SceneObject("Text");
        holder.SetActive(false);
        var label = holder.AddComponent<TextLabel>();
        holder.AddComponent<LocaleTextFont>();

        holder.SetActive(true);
        Assert.Equal(LocaleHarness.Cjk, label.Font);

        h.Manager.ChangeLocale("Spanish");
        Assert.Equal(Font.Default, label.Font);

        // Switched off before the change, so the label misses it and keeps the default font until
        // it is activated again.
        holder.SetActive(false);
        h.Manager.ChangeLocale("Japanese");
        Assert.Equal(Font.Default, label.Font);
        holder.SetActive(true);
        Assert.Equal(LocaleHarness.Cjk, label.Font);
    }
}
