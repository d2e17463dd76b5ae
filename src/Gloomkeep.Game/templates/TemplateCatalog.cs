using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// Registers every code-built template at its resource path. Each family of templates lives in its own file
/// (TemplateCatalog_Screens.cs, TemplateCatalog_Gameplay.cs, ...), which implements one of the hooks below.
/// </summary>
public static partial class TemplateCatalog
{
    public static void RegisterAll(ResourceStore resources)
    {
        RegisterCore(resources);
        RegisterScreens(resources);
        RegisterDialogs(resources);
        RegisterGameplay(resources);
        RegisterZombies(resources);
        RegisterLevels(resources);
    }

    /// <summary>Adds game behaviour to the main camera (the level's camera follow).</summary>
    public static void DecorateCamera(SceneObject camera) => DecorateCameraHook(camera);

    static partial void RegisterScreens(ResourceStore resources);
    static partial void RegisterDialogs(ResourceStore resources);
    static partial void RegisterGameplay(ResourceStore resources);
    static partial void RegisterZombies(ResourceStore resources);
    static partial void RegisterLevels(ResourceStore resources);
    static partial void DecorateCameraHook(SceneObject camera);
}
