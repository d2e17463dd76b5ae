using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>The "find once and cache, never create" accessor of the game's single scene services.</summary>
static class CachedInstance
{
    /// <summary>The cached component while it is alive; else the one found in the loaded scenes, cached; else none.</summary>
    public static T? Find<T>(ref T? cache) where T : Component
    {
        if (cache.IsAlive()) return cache;
        cache = Runtime.Current?.FindObjectOfType<T>();
        return cache;
    }
}
