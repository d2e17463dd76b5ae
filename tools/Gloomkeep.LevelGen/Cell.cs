namespace Gloomkeep.LevelGen;

/// <summary>A tile of a map by column and row, row 0 at the top as in the map editor.</summary>
public readonly record struct Cell(int Column, int Row)
{
    public float DistanceTo(Cell other)
    {
        int dc = other.Column - Column, dr = other.Row - Row;
        return MathF.Sqrt(dc * dc + dr * dr);
    }

    public override string ToString() => $"({Column}, {Row})";
}
