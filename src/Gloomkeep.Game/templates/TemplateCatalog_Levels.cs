using Gloomkeep.Engine.Content;

namespace Gloomkeep.Game;

// The 120 levels; each reads its map when it is built, so only the level being played is ever read.
public static partial class TemplateCatalog
{
    static void RegisterLevels(ResourceStore resources)
    {
        for (int level = 1; level <= Constants.TotalLevels; level++)
            resources.RegisterTemplate(LevelTemplates.TemplatePath(level), LevelTemplates.For(level));
    }
}
