using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The locale manager among the long-lived managers, and the settings screen's language button.
public static partial class TemplateCatalog
{
    static void AddLocaleManager(SceneObject managers)
    {
        // The language list is data the manager reads as it wakes; it is registered with the first managers built.
        ShippedLocales.Register(managers.Runtime);
        new SceneObject(nameof(LocaleManager), managers).AddComponent<LocaleManager>();
    }

    /// <summary>The language button of the settings screen, filling the row kept for it.</summary>
    internal static LanguageButton AddLanguageButton(SceneObject slot)
    {
        var size = slot.GetComponent<RectLayout>()?.Size ?? new Vector2(760, 150);
        var language = slot.AddComponent<LanguageButton>();
        var button = UiKit.Button(slot, "btn-language", "Language", size, language.OnLanguageButtonPressed, ButtonStyle.Primary, icon: "ui/icon_language");
        language.txtLanguage = button.Object.Find("Text")!.GetComponent<TextLabel>();
        return language;
    }
}
