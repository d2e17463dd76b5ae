namespace Gloomkeep.LevelGen.Layouts;

/// <summary>A block of tiles from (C0, R0) to (C1, R1), both corners included.</summary>
public readonly record struct Rect(int C0, int R0, int C1, int R1)
{
    public int Width => C1 - C0 + 1;
    public int Height => R1 - R0 + 1;

    /// <summary>True when the two blocks overlap or touch, so no wall would stand between them.</summary>
    public bool TouchesOrOverlaps(Rect other) => C0 - 1 <= other.C1 && other.C0 <= C1 + 1 && R0 - 1 <= other.R1 && other.R0 <= R1 + 1;
}
