namespace Gloomkeep.Game;

/// <summary>The level's powers; only the freeze has an effect.</summary>
public enum Powers
{
    Freeze = 0,
    Invisible = 1,
}
