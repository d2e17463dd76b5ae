/*
 * Exercises the two ways code puts a table text on show: setting it once by id, and ShowText or
 * ShowNumber, after which the text follows later language changes. Each test starts the manager on
 * the harness's tables, writes to a label or world text and compares the result, often switching
 * language in between. The expected strings come straight from the entries in LocaleHarness, so
 * editing those tables changes what these tests must expect.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>Texts that code writes (with numbers in them) and world texts, against the harness's small tables.</summary>
public sealed class CodeTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own runtime, which Dispose
    /// releases.
    /// </summary>
    readonly LocaleHarness h = new();

    public void Dispose() => h.Dispose();

    static TextMesh Mesh(string text)
    {
        var mesh = new SceneObject("Worth").AddComponent<TextMesh>();
        mesh.Text = text;
        return mesh;
    }

    /// <summary>
    /// The "@" entry is shown literally by this call, while an unknown or empty id leaves "before"
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("Gone", "@")]
    [InlineData("Play", "Play")]
    [InlineData("Nowhere", "before")]
    [InlineData("", "before")]
    public void A_world_text_set_by_id_shows_the_entry_as_it_is_and_keeps_its_text_when_missing(string id, string shown)
    {
        h.StartManager();
        var mesh = Mesh("before");

        mesh.setTextWithID(id);

        Assert.Equal(shown, mesh.Text);
    }

    /// <summary>
    /// The entry "### keys of ###" holds the key twice, and both are replaced: "4 keys of 4".
    /// </summary>
    [Theory]
    [InlineData("Score", "4 keys of 4")]
    [InlineData("Gone", "@")]
    [InlineData("Nowhere", "before")]
    public void A_world_text_set_by_id_with_a_formation_replaces_every_key(string id, string shown)
    {
        h.StartManager();
        var mesh = Mesh("before");

        mesh.setFormattedTextWithID(id, new TextFormation("###", "4"));

        Assert.Equal(shown, mesh.Text);
    }

    [Fact]
    public void A_world_text_takes_the_language_font_and_follows_it()
    {
        h.StartManager().ChangeLocale("Japanese");
        var holder = new SceneObject("Worth");
        // Inactive while it is assembled, so that the font component wakes only when the text it
        // serves is already there.
        holder.SetActive(false);
        var mesh = holder.AddComponent<TextMesh>();
        holder.AddComponent<LocaleTextFont>();

        holder.SetActive(true);
        Assert.Equal(LocaleHarness.Cjk, mesh.Font);
        h.Manager.ChangeLocale("English");
        Assert.Equal(Font.Default, mesh.Font);
    }

    [Fact]
    public void A_text_the_code_writes_keeps_its_values_and_follows_the_language_with_its_own_digit_grouping()
    {
        h.StartManager();
        // Built without a LocaleText, which would write its own entry into the same label.
        var label = h.Label("", localized: false);
        label.Object.SetActive(true);
        var mesh = Mesh("");

        label.ShowText("Price", TextValue.Of("{coins}", 30000), TextValue.Of("{who}", "Sprinter"));
        mesh.ShowText("Level", TextValue.Of("{level}", 12));
        Assert.Equal(("30000 coins for Sprinter", "Level - 12"), (label.Text, mesh.Text));

        h.Manager.ChangeLocale("Spanish");
        // Spanish groups from five digits with a dot, so 30000 becomes 30.000; the English locale
        // sets no grouping and leaves it plain.
        Assert.Equal(("30.000 monedas para Sprinter", "Nivel 12"), (label.Text, mesh.Text));

        // Writing again replaces what the text follows.
        label.ShowNumber(2.5);
        // The number now has to replace the earlier price as the followed content; otherwise a
        // language change would bring the price sentence back.
        h.Manager.ChangeLocale("English");
        Assert.Equal("2.5", label.Text);
        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("2,5", label.Text);
    }

    [Fact]
    public void A_table_that_lacks_a_text_the_code_writes_shows_the_English_one_and_a_text_no_table_has_leaves_the_label()
    {
        h.StartManager().ChangeLocale("Spanish");
        var label = h.Label("as authored", localized: false);
        label.Object.SetActive(true);

        // Spanish has no such entry, so the English "Soon: {level}" is taken and filled in.
        label.ShowText("EnglishOnly", TextValue.Of("{level}", 3));
        Assert.Equal("Soon: 3", label.Text);
        Assert.Equal("Soon: 7", LocalizationExtention.Format("EnglishOnly", TextValue.Of("{level}", 7)));

        var other = h.Label("as authored", localized: false);
        other.ShowText("Nowhere", TextValue.Of("{level}", 3));
        Assert.Equal("as authored", other.Text);
        // With no entry in either table, Format returns an empty string, whereas ShowText above
        // leaves the label's text alone.
        Assert.Equal("", LocalizationExtention.Format("Nowhere"));
    }

    [Fact]
    public void An_inactive_text_catches_up_with_the_language_when_it_is_shown_again()
    {
        h.StartManager();
        var label = h.Label("", localized: false);
        label.Object.SetActive(true);
        label.ShowText("Level", TextValue.Of("{level}", 5));
        label.Object.SetActive(false);

        h.Manager.ChangeLocale("Spanish");
        // The language has already changed, but the inactive label keeps its old text until it is
        // activated.
        Assert.Equal("Level - 5", label.Text);
        label.Object.SetActive(true);
        Assert.Equal("Nivel 5", label.Text);
    }
}
