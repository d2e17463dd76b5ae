using Gloomkeep.Game;

namespace Gloomkeep.LevelGen;

/// <summary>What a level is to hold before it is laid out: its size, shape and how many of each thing, and how kind its layout and placement are.</summary>
/// <param name="Zombies">The kind of each zombie, the newest kind first.</param>
/// <param name="Openness">0 to 1: how many more loops the layout gets than its shape has of itself (knocked-through dead ends, breaches, extra corridors), so a chase can be run off.</param>
/// <param name="KeyTraps">0 to 1: how much keys are drawn into dead ends, where a player can be cornered.</param>
/// <param name="Guards">0 to 1: how much zombies are drawn to start beside the keys.</param>
/// <param name="ZombieDistance">No zombie starts closer than this to the hero, where there is room.</param>
public sealed record LevelPlan(int Level, int Width, int Height, LayoutStyle Layout, int Keys, IReadOnlyList<int> Zombies, int Freezes, int Barrels,
    double Openness = 0, double KeyTraps = 1, double Guards = 1, float ZombieDistance = MarkerPlacer.ZombieStartDistance)
{
    /// <summary>Every fifth level ends with the gift box; those levels carry the keys of the level before, one zombie fewer and one freeze more.</summary>
    public bool IsGift => Constants.IsGiftLevel(Level);
}
