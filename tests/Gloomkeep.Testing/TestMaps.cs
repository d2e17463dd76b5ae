namespace Gloomkeep.Testing;

/// <summary>Small maps that more than one group of tests plays on.</summary>
public static class TestMaps
{
    // A corridor: the hero on the left, one zombie two tiles on, a second one far to the right.
    public static readonly string[] Corridor =
    {
        "#####D#####",
        "#.........#",
        "#.........#",
        "#.........#",
        "#H.0.....1#",
        "#.........#",
        "#........K#",
        "#.........#",
        "###########",
    };

    // A room: the hero in the middle, one key two tiles to its right.
    public static readonly string[] OneKey =
    {
        "#####D#####",
        "#.........#",
        "#.........#",
        "#.........#",
        "#....H..K.#",
        "#.........#",
        "#.........#",
        "#.........#",
        "###########",
    };

    // The one-key room with a standing zombie beside the hero: it catches the hero on its way to the key.
    public static readonly string[] CaughtOnTheWay = With(OneKey, 6, 4, '0');

    // The key straight above the hero and the door above it: walking up takes the key and stops under the door.
    public static readonly string[] KeyBelowDoor =
    {
        "#####D#####",
        "#.........#",
        "#....K....#",
        "#....H....#",
        "#.........#",
        "#.........#",
        "#.........#",
        "#.........#",
        "###########",
    };

    /// <summary>A copy of the map with one tile changed (row 0 is the top row).</summary>
    public static string[] With(string[] map, int column, int row, char tile)
    {
        var copy = (string[])map.Clone();
        copy[row] = copy[row][..column] + tile + copy[row][(column + 1)..];
        return copy;
    }
}
