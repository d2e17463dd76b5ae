using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The settings screen's language button: each press moves to the next language the host can draw, in the order
/// of the language list, and the caption names the current one in its own script ("Idioma: Español").
/// </summary>
public sealed class LanguageButton : Component
{
    public const string CaptionId = "settings_language";
    public const string TitleKey = "{language}";

    /// <summary>The caption. It carries no text id of its own: it is filled here, with the language's title in it.</summary>
    public TextLabel? txtLanguage;

    protected override void OnEnable()
    {
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        UpdateLabel();
    }

    protected override void OnDisable() => LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;

    void OnLocaleChanged(Locale locale) => UpdateLabel();

    public void OnLanguageButtonPressed(UiButton? btn)
    {
        if (!ButtonPress.Accept(btn)) return;
        StartRoutine(OnLanguageButtonPressedHandler());
    }

    IEnumerator OnLanguageButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        if (LocaleManager.Existing is { } manager && NextLocale(manager) is { } next)
            manager.ChangeLocale(next.languageName);
    }

    /// <summary>The offered language after the current one, wrapping round; the first when the current one is not offered.</summary>
    public static Locale? NextLocale(LocaleManager manager)
    {
        var offered = manager.AvailableLocales.ToList();
        if (offered.Count == 0) return null;
        int at = manager.currentLocale is { } current ? offered.IndexOf(current) : -1;
        return offered[(at + 1) % offered.Count];
    }

    void UpdateLabel()
    {
        if (txtLanguage is null || LocaleManager.Existing?.currentLocale is not { } current) return;
        string caption = LocaleManager.Existing.GetFormattedTextFromID(CaptionId, new TextFormation(TitleKey, current.languageTitle));
        // Without the entry the language's own name still tells the player where they are.
        txtLanguage.Text = caption.Length > 0 ? caption : current.languageTitle;
    }
}
