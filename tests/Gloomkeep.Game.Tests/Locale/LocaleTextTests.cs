/*
 * Checks how LocaleText keeps a TextLabel in step with the LocaleManager, and how setTextWithID,
 * setFormattedTextWithID and GetTextID work with that component. A test builds a label through the
 * harness, usually activates it, changes the language and reads the text, the id or the best-fit
 * size. The label is filled on activation and on language changes while active, and a lookup that
 * finds nothing leaves the shown text alone. The order of starting the manager, activating the
 * label and changing the language is therefore what most cases are about.
 */
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Localization;

public sealed class LocaleTextTests : IDisposable
{
    readonly LocaleHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Works only for labels built with the component. For one made with localized: false the
    /// result is null despite the "!", and reading txtID from it would throw.
    /// </summary>
    static LocaleText Localized(TextLabel label) => label.Object.GetComponent<LocaleText>()!;

    [Fact]
    public void A_label_with_an_id_shows_its_text_when_activated_and_follows_every_language_change()
    {
        h.StartManager();
        var label = h.Label("PLAY", id: "Play");

        label.Object.SetActive(true);
        Assert.Equal("Play", label.Text);

        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("Jugar", label.Text);

        h.Manager.ChangeLocale("Japanese");
        Assert.Equal("プレイ", label.Text);
    }

    [Fact]
    public void An_inactive_label_does_not_follow_changes_but_catches_up_when_activated_again()
    {
        h.StartManager();
        var label = h.Label("", id: "Play");
        label.Object.SetActive(true);
        label.Object.SetActive(false);

        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("Play", label.Text);

        // The missed change is made up for by the activation itself, which looks the id up in the
        // table that is current now.
        label.Object.SetActive(true);
        Assert.Equal("Jugar", label.Text);
    }

    [Fact]
    public void A_label_without_an_id_learns_it_from_its_text_ignoring_case_and_keeps_it()
    {
        h.StartManager();
        var label = h.Label("play again");

        label.Object.SetActive(true);

        Assert.Equal("Again", Localized(label).txtID);
        // The label now shows the table's own spelling, "PLAY AGAIN", in place of the authored
        // "play again".
        Assert.Equal("PLAY AGAIN", label.Text);
        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("Again", Localized(label).txtID);
        // The lookup in Spanish finds no text for "Again", so the English one stays and the
        // learned id is kept for later changes.
        Assert.Equal("PLAY AGAIN", label.Text);
    }

    [Fact]
    public void A_text_that_matches_nothing_keeps_its_string_and_is_looked_up_again_at_its_next_activation()
    {
        h.StartManager();
        h.Manager.ChangeLocale("Spanish");
        var label = h.Label("Tienda");
        label.Object.SetActive(true);
        // The Spanish table has no "Tienda" yet, so no id is learned and the label stays open to a
        // new search.
        Assert.Equal("", Localized(label).txtID);
        Assert.Equal("Tienda", label.Text);

        label.Object.SetActive(false);
        h.Package("Locales/strings-ES", "<t><string name=\"Shop\">Tienda</string></t>");
        // Choosing the current language again reloads its table; without this the newly packaged
        // text would not be seen. The label is inactive meanwhile, so its id can only come from
        // the activation below.
        h.Manager.ChangeLocale("Spanish");
        label.Object.SetActive(true);

        Assert.Equal("Shop", Localized(label).txtID);
        h.Manager.ChangeLocale("English");
        Assert.Equal("Shop", label.Text);
    }

    [Fact]
    public void A_failed_lookup_keeps_the_shown_text_and_never_overwrites_the_id()
    {
        h.StartManager();
        var label = h.Label("", id: "Shop");
        label.Object.SetActive(true);
        Assert.Equal("Shop", label.Text);

        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("Shop", label.Text);
        Assert.Equal("Shop", Localized(label).txtID);

        label.setTextWithID("Nowhere");
        label.setFormattedTextWithID("Blank", new TextFormation("#", "1"));
        // Neither the missing "Nowhere" nor the empty "Blank" may replace the id. If one did, the
        // change to Japanese below could not find "ショップ".
        Assert.Equal("Shop", Localized(label).txtID);
        Assert.Equal("Shop", label.Text);

        h.Manager.ChangeLocale("Japanese");
        Assert.Equal("ショップ", label.Text);
    }

    [Fact]
    public void Without_a_locale_manager_a_label_keeps_its_authored_text_and_helpers_find_nothing()
    {
        var label = h.Label("Play now", id: "Play");

        label.Object.SetActive(true);
        label.setTextWithID("Play");

        Assert.Equal("Play now", label.Text);
        Assert.Equal("", LocalizationExtention.GetTextFromID("Play"));
        // Neither the activation nor the helpers may create a manager on demand.
        Assert.False(LocaleManager.HasInstance);
    }

    [Fact]
    public void Labels_that_are_already_open_are_translated_when_the_manager_starts()
    {
        var label = h.Label("", id: "Play");
        // Activated before any manager exists, so the label can get its text only from what the
        // manager does when it starts.
        label.Object.SetActive(true);

        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "Spanish");
        h.StartManager();

        Assert.Equal("Jugar", label.Text);
    }

    /// <summary>
    /// The raised minimum can reach the maximum, as 14 does with 30, but it is at least 10: with 3
    /// and 8 it becomes 10 and lies above the maximum, which itself stays untouched.
    /// </summary>
    [Theory]
    [InlineData(14, 30, 30)]
    [InlineData(3, 30, 10)]
    [InlineData(10, 30, 24)]
    [InlineData(12, 40, 28)]
    [InlineData(3, 8, 10)]
    public void Japanese_raises_the_minimum_best_fit_size_and_any_other_language_restores_it(int min, int max, int japanese)
    {
        h.StartManager();
        var label = h.Label("", id: "Play", min: min, max: max);
        label.Object.SetActive(true);

        h.Manager.ChangeLocale("Japanese");
        Assert.Equal(japanese, label.BestFitMin);
        Assert.Equal(max, label.BestFitMax);

        // Goes straight from the raised size to the authored one, so the original minimum has to
        // survive the Japanese phase.
        h.Manager.ChangeLocale("Spanish");
        Assert.Equal(min, label.BestFitMin);
    }

    [Fact]
    public void A_label_opened_in_Japanese_starts_with_the_raised_size()
    {
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, "Japanese");
        h.StartManager();
        var label = h.Label("", id: "Shop", min: 14, max: 30);

        label.Object.SetActive(true);

        Assert.Equal(30, label.BestFitMin);
        Assert.Equal("ショップ", label.Text);
        // The authored minimum is kept in the component while the label carries the raised 30;
        // this is the value another language restores.
        Assert.Equal(14, Localized(label).minFontSize);
    }

    [Theory]
    [InlineData("Gone", "")]
    [InlineData("Play", "Play")]
    [InlineData("Nowhere", "before")]
    [InlineData("", "before")]
    public void Setting_a_text_by_id_shows_the_entry_blanks_it_for_the_at_sign_and_keeps_it_when_missing(string id, string shown)
    {
        h.StartManager();
        // There is no LocaleText on this label, so the helper has to write the text directly.
        var label = h.Label("before", localized: false);

        label.setTextWithID(id);

        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// The entry "Gone" holds "@", which setTextWithID turns into an empty text but the formatted
    /// variant shows unchanged.
    /// </summary>
    [Theory]
    [InlineData("Gone", "@")]
    [InlineData("Score", "4 keys of 4")]
    [InlineData("Play", "Play")]
    [InlineData("Nowhere", "before")]
    public void Setting_a_formatted_text_replaces_the_key_and_shows_the_at_sign_as_it_is(string id, string shown)
    {
        h.StartManager();
        var label = h.Label("before", localized: false);

        label.setFormattedTextWithID(id, new TextFormation("###", "4"));

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void Setting_a_text_by_id_records_the_id_so_the_label_follows_later_changes()
    {
        h.StartManager();
        var label = h.Label("", id: "Shop");
        label.Object.SetActive(true);

        label.setFormattedTextWithID("Score", new TextFormation("###", "2"));
        Assert.Equal("2 keys of 2", label.Text);
        Assert.Equal("Score", label.GetTextID());

        label.setTextWithID("Play");
        Assert.Equal("Play", label.GetTextID());
        h.Manager.ChangeLocale("Spanish");
        Assert.Equal("Jugar", label.Text);
    }

    [Fact]
    public void The_id_of_a_text_without_the_component_is_none()
    {
        h.StartManager();
        var label = h.Label("Play", localized: false);
        label.Object.SetActive(true);

        // None is null here, unlike the empty txtID of a component that has found no match.
        Assert.Null(label.GetTextID());
        label.setTextWithID("Play");
        // Setting a text by id does not add the component, so nothing is recorded and the label
        // will not follow later changes.
        Assert.Null(label.GetTextID());
    }
}
