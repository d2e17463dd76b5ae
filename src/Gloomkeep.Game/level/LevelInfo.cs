using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>What a level's map says about the level as a whole, kept on the root of the built level.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>The par time in game seconds; null when the map has none.</summary>
    public float? ParSeconds;
}
