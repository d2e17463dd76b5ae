using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// Registers every code-built template at its resource path. Each family of templates lives in its own file
/// (TemplateCatalog_Screens.cs, TemplateCatalog_Gameplay.cs, ...) and is called by name here, so a file taken
/// away is a build error rather than templates quietly missing.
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
    public static void DecorateCamera(SceneObject camera) => AddCameraFollow(camera);
}
