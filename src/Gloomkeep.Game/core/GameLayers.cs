/*
 * Binds five layer names to the numbers 8 to 12, through constants that lookups by name can share.
 */
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>The game's named physics layers, defined once at start-up.</summary>
public static class GameLayers
{
    public const string Obstacles = "Obstacles";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Background = "Background";
    public const string Pickups = "Pickups";

    /// <summary>
    /// Must run before SetLayerRecursively is given one of these names, since that throws for an
    /// undefined layer.
    /// </summary>
    public static void Define()
    {
        Layers.Define(8, Obstacles);
        Layers.Define(9, Player);
        Layers.Define(10, Enemy);
        Layers.Define(11, Background);
        Layers.Define(12, Pickups);
    }
}
