/*
 * Opens the privacy policy and the terms from the settings dialog and compares the page with the
 * shipped text tables. Open does the navigation for each test, and the tests then check text, fit,
 * order and scrolling, the way back, and a change of language while the page is showing. Expected
 * texts are looked up by id in ShippedTables, so new wording in a table needs no change here.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game.Tests.Localization;

namespace Gloomkeep.Game.Tests.Dialogs;

using Key = Gloomkeep.Engine.Input.Key;

/// <summary>The privacy policy and the terms as the settings open them, in every language.</summary>
public sealed class DocumentScreenTests
{
    const string Panel = "SettingsScreen/MainPanel/";

    /// <summary>
    /// Documents travel by name and the test finds them again with Single, so two documents must
    /// not share a name.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var language in ShippedTables.Languages(out _).Select(l => l.languageName))
            foreach (var document in GameDocument.All)
                cases.Add(language, document.Name);
        return cases;
    }

    /// <summary>
    /// Goes through the real button rather than spawning the screen, so the button's link to its
    /// document is tested too. The extra step gives the page a frame before it is looked up.
    /// </summary>
    static DocumentScreen Open(DialogHarness h, GameDocument document)
    {
        h.OpenOverlay("SettingsScreen");
        h.TapAndSettle(Panel + (document == GameDocument.PrivacyPolicy ? "btn-privacy" : "btn-terms"));
        Assert.Equal(["DocumentScreen", "SettingsScreen", "MainScreen"], h.Stacked);
        h.Step();
        return h.FindComponent<DocumentScreen>()!;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_section_shows_in_the_language_readable_and_whole_and_the_page_scrolls_to_its_last_line(string language, string name)
    {
        var document = GameDocument.All.Single(d => d.Name == name);
        using var h = new DialogHarness(beforeLaunch: g =>
        {
            g.Preferences.SetString(PreferenceKeys.CurrentLanguage, language);
            g.Runtime.UI.TextMeasurer = new WideGlyphMeasurer();
        });
        var page = Open(h, document);
        string code = LocaleManager.Instance.currentLocale!.languageLocale;
        // ToDictionary throws on a repeated id, so a duplicate in the shipped table fails the test
        // here.
        var table = ShippedTables.Entries(code).ToDictionary(e => e.Id, e => e.Text);

        Assert.Equal(table[document.TitleId], page.txtTitle!.Text);
        Assert.True(page.txtTitle.Fits, $"the title \"{page.txtTitle.Text}\" does not fit");
        // The first id is the title, checked above. The rest must match the parts one for one and
        // in order.
        Assert.Equal(document.TextIds.Skip(1).Select(id => table[id]), page.Parts.Select(p => p.Text));
        foreach (var part in page.Parts)
        {
            Assert.True(part.Fits, $"\"{part.Text}\" runs out of its label");
            Assert.True(part.ResolvedSize >= 36, $"\"{part.Text}\" is drawn at {part.ResolvedSize}");
        }
        // Laid one under the other, never over each other.
        var rects = page.Parts.Select(p => p.Rect.CanvasRect).ToList();
        // Y grows upwards: the top of each part (Max.Y) may not rise above the bottom (Min.Y) of
        // the part before it, give or take half a unit.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].Max.Y <= rects[i - 1].Min.Y + 0.5f, $"part {i + 1} overlaps the one above");

        // Held down, the key runs the page to its end: the last line shows inside the window.
        var scroll = page.scroll!;
        // On a page that did not scroll, the offset check below would hold at zero without proving
        // anything.
        Assert.True(scroll.MaxOffset > 0f, "the page fits without scrolling");
        h.Runtime.InputFeed.HoldKey(Key.Down);
        // Distance divided by speed, plus half a second to spare: 3000 units at 1500 a second
        // would take 2.5 s. The offset must stop at its maximum, so the surplus does no harm.
        h.Advance(scroll.MaxOffset / DocumentScreen.KeyScrollSpeed + 0.5f);
        h.Runtime.InputFeed.ReleaseKey(Key.Down);
        h.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        var window = scroll.Rect.CanvasRect;
        // The bottom edge of the last part has to lie inside the window, so its final line is
        // really in view.
        Assert.InRange(rects.Count > 0 ? page.Parts[^1].Rect.CanvasRect.Min.Y : 0f, window.Min.Y, window.Max.Y);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void Close_and_the_back_key_return_to_the_settings_alone(string how)
    {
        using var h = new DialogHarness();
        Open(h, GameDocument.TermsOfUse);

        if (how == "back") h.PressBack();
        else h.TapAndSettle("DocumentScreen/btn-close");
        h.Step();

        Assert.Equal(["SettingsScreen", "MainScreen"], h.Stacked);
        Assert.Null(h.FindComponent<DocumentScreen>());
    }

    [Fact]
    public void A_language_chosen_while_the_page_shows_rewrites_it_and_wraps_it_anew()
    {
        using var h = new DialogHarness();
        var page = Open(h, GameDocument.PrivacyPolicy);
        // Taken before the change, as the same content object is measured again afterwards.
        float englishHeight = page.scroll!.Content!.Size.Y;

        var german = LocaleManager.Instance.GetLocaleFromName("German")!;
        LocaleManager.Instance.ChangeLocale(german, false);
        h.Step(2);

        var table = ShippedTables.Entries("de").ToDictionary(e => e.Id, e => e.Text);
        Assert.Equal(table["doc.privacy.intro"], page.Parts[0].Text);
        // A new height shows that the text was wrapped again, not merely replaced within the old
        // layout.
        Assert.NotEqual(englishHeight, page.scroll.Content.Size.Y);
        Assert.All(page.Parts, p => Assert.True(p.Fits, p.Text));
    }
}
