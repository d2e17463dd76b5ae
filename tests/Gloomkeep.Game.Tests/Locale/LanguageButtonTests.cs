/*
 * Tests the language button on a bare canvas, without the rest of the game's screens. WithButton
 * starts the locale manager before building the button, then hands back the harness and the
 * caption label; Press clicks and waits for the change to land. The tests read the stored
 * preference, the manager's locale and the caption to see where each press led.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

public sealed class LanguageButtonTests
{
    const string ButtonPath = "Canvas/Slot/btn-language";

    /// <summary>
    /// The caller owns the returned harness and must dispose it. The object names used here have to
    /// agree with ButtonPath.
    /// </summary>
    static (LocaleHarness H, TextLabel Caption) WithButton(IFontCatalog? fonts = null)
    {
        var h = new LocaleHarness(fonts);
        h.StartManager();
        new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var slot = h.Runtime.Instantiate(new Template("Slot", root =>
        {
            root.AddComponent<RectLayout>().Size = new Vector2(760, 150);
            TemplateCatalog.AddLanguageButton(root);
        }), parent: canvas);
        slot.Name = "Slot";
        h.Step();
        return (h, slot.GetComponentInChildren<LanguageButton>()!.txtLanguage!);
    }

    static void Press(LocaleHarness h)
    {
        Assert.NotNull(h.ClickButton(ButtonPath));
        // Long enough for the delayed change to happen and for the button to accept another press.
        h.Advance(0.6f);
    }

    [Fact]
    public void Each_press_moves_to_the_next_offered_language_wrapping_round_and_the_caption_names_it()
    {
        var (h, caption) = WithButton();
        using var _ = h;
        Assert.Equal("Language: English", caption.Text);

        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            Press(h);
            seen.Add(h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        }

        // "Nameless", which has an empty code, is passed over, while "Missing" and "Broken" are
        // still offered although neither has a readable table.
        Assert.Equal(["Spanish", "Japanese", "Brazilian", "Gujarati", "Hindi", "Missing", "Broken", "English"], seen);
        Assert.Equal("Language: English", caption.Text);
        Press(h);
        Assert.Equal("Idioma: Español", caption.Text);
        Press(h);
        // The Japanese table has no settings_language entry, so the caption is the language's
        // title alone.
        Assert.Equal("日本語", caption.Text);
    }

    [Fact]
    public void A_language_the_host_cannot_draw_is_skipped()
    {
        var (h, caption) = WithButton(new FontsWithout("CJK"));
        using var _ = h;

        Press(h);
        Press(h);

        // From English the first press gives Spanish; the second passes Japanese, whose font is
        // missing, and lands on Brazilian.
        Assert.Equal("Brazilian", h.Preferences.GetString(PreferenceKeys.CurrentLanguage));
        Assert.Equal("Português", caption.Text);
    }

    [Fact]
    public void The_change_waits_for_the_button_delay_and_a_second_press_inside_the_gate_is_dropped()
    {
        var (h, _) = WithButton();
        using var __ = h;

        h.ClickButton(ButtonPath);
        // Still English straight after the click, since the change is delayed. Had the second
        // click counted, the end result would be Japanese instead of Spanish.
        Assert.Equal("English", h.Manager.currentLocale?.languageName);
        h.ClickButton(ButtonPath);
        h.Advance(0.6f);

        Assert.Equal("Spanish", h.Manager.currentLocale?.languageName);
    }
}
