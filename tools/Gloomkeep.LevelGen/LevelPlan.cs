using Gloomkeep.Game;

namespace Gloomkeep.LevelGen;

/// <summary>The one new thing an early level teaches; the layouts and the placer shape the level around it.</summary>
public enum Idea
{
    None,

    /// <summary>A loop to circle: rooms joined by more corridors than they need.</summary>
    Loop,

    /// <summary>Cover to break a line of sight: every hall furnished with pillars, colonnades or barrel stacks.</summary>
    Cover,

    /// <summary>A second key.</summary>
    SecondKey,

    /// <summary>Dead ends to avoid: dead-end pockets off the way (none holding a key) where a chased player is cornered.</summary>
    DeadEnd,

    /// <summary>A new kind of zombie, alone.</summary>
    Newcomer,

    /// <summary>Two kinds of zombie at once.</summary>
    TwoKinds,

    /// <summary>A key at the end of a dead end: in and out again while a zombie roams.</summary>
    KeyInDeadEnd,

    /// <summary>Bare halls where sight carries far and only the walls between them hide the player.</summary>
    OpenFloor,

    /// <summary>A winding way knocked through in many places, to cut across instead of going all the way round.</summary>
    ShortCut,
}

/// <summary>What a level is to hold before it is laid out: its size, shape and how many of each thing, and how kind its layout and placement are.</summary>
/// <param name="Zombies">The kind of each zombie, the newest kind first.</param>
/// <param name="Openness">0 to 1: how many more loops the layout gets than its shape has of itself (knocked-through dead ends, breaches, extra corridors), so a chase can be run off.</param>
/// <param name="KeyTraps">0 to 1: how much keys are drawn into dead ends, where a player can be cornered.</param>
/// <param name="ZombieDistance">No zombie starts closer than this to the hero, where there is room.</param>
/// <param name="Idea">What the level teaches, for the early levels.</param>
public sealed record LevelPlan(int Level, int Width, int Height, LayoutStyle Layout, int Keys, IReadOnlyList<int> Zombies, int Freezes, int Barrels,
    double Openness = 0, double KeyTraps = 1, float ZombieDistance = MarkerPlacer.ZombieStartDistance, Idea Idea = Idea.None)
{
    /// <summary>Every fifth level ends with the gift box; those levels are breathers beside their neighbours.</summary>
    public bool IsGift => Constants.IsGiftLevel(Level);
}
