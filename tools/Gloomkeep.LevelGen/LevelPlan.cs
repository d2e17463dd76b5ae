namespace Gloomkeep.LevelGen;

/// <summary>What a level is to hold before it is laid out: its size, shape and how many of each thing.</summary>
/// <param name="Zombies">The kind of each zombie, the newest kind first.</param>
public sealed record LevelPlan(int Level, int Width, int Height, LayoutStyle Layout, int Keys, IReadOnlyList<int> Zombies, int Freezes, int Barrels)
{
    /// <summary>Every fifth level ends with the gift box; those levels carry an extra key and one zombie fewer.</summary>
    public bool IsGift => Level % 5 == 0;
}
