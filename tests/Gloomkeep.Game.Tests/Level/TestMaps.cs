namespace Gloomkeep.Game.Tests;

/// <summary>Small maps that more than one group of tests plays on.</summary>
static class TestMaps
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
}
