using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

// The locale manager among the long-lived managers.
public static partial class TemplateCatalog
{
    static partial void AddLocaleManager(SceneObject managers)
    {
        // The language list is data the manager reads as it wakes; it is registered with the first managers built.
        ShippedLocales.Register(managers.Runtime.Resources);
        new SceneObject(nameof(LocaleManager), managers).AddComponent<LocaleManager>();
    }
}
