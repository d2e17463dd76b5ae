namespace Gloomkeep.Game;

public enum MarkerKind
{
    Hero,
    Door,
    Key,
    Zombie,
    Freeze,
    Barrel,
}

/// <summary>
/// A placed object of a level map, on the centre of a tile. <see cref="Picture"/> is what the editor draws it as,
/// when it is a tile object: a marker tile's name (see <see cref="MarkerTiles"/>) or the sprite of another tile.
/// </summary>
public sealed record MapMarker(MarkerKind Kind, int Column, int Row, int ZombieKind = 0, int Line = 0, string? Picture = null);

/// <summary>
/// A custom property of the whole map as the editor keeps it: a name, the editor's type name ("string", "int",
/// "bool", ...), the value as text, and the name of a custom type of the editor's project (an enum) when it has one.
/// </summary>
public sealed record MapProperty(string Name, string Type, string Value, string? PropertyType = null);

/// <summary>
/// A level as authored: its size in tiles, which tiles are walls, the floor and wall tile sprites, and the
/// markers. Column 0 is the left edge and row 0 the top edge, as in the map editor; one tile is one world unit
/// and the map is centred on the origin with y up, so tile centres land on integer world positions.
/// </summary>
public sealed class LevelMap
{
    readonly string?[] floorSprites;
    readonly string?[] wallSprites;

    public LevelMap(string source, int width, int height, string?[] floorSprites, string?[] wallSprites, IReadOnlyList<MapMarker> markers,
        IReadOnlyList<MapProperty>? properties = null)
    {
        if (floorSprites.Length != width * height || wallSprites.Length != width * height)
            throw new ArgumentException("The tile arrays do not match the map's size.");
        Source = source;
        Width = width;
        Height = height;
        this.floorSprites = floorSprites;
        this.wallSprites = wallSprites;
        Markers = markers;
        Properties = properties ?? Array.Empty<MapProperty>();
    }

    public string Source { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<MapMarker> Markers { get; }

    /// <summary>The map's own properties in file order; the game ignores them, the level tools keep notes there.</summary>
    public IReadOnlyList<MapProperty> Properties { get; }

    /// <summary>The value of a map property, or null when the map has none of that name.</summary>
    public string? Property(string name) => Properties.FirstOrDefault(p => p.Name == name)?.Value;

    /// <summary>
    /// The map property that holds the level's par time: the play-testing bot's median winning time in game
    /// seconds, written by the level tool's "par" command; a designer may set it by hand.
    /// </summary>
    public const string ParProperty = "par_seconds";

    /// <summary>The par time in seconds, or null when the map has none or its value is not a positive number.</summary>
    public float? ParSeconds => DataNumbers.TryReadExact(Property(ParProperty), out float seconds) && seconds > 0f ? seconds : null;

    /// <summary>The same map with other properties.</summary>
    public LevelMap WithProperties(IReadOnlyList<MapProperty> properties) =>
        new(Source, Width, Height, floorSprites, wallSprites, Markers, properties);

    public bool InBounds(int column, int row) => column >= 0 && row >= 0 && column < Width && row < Height;

    public bool IsWall(int column, int row) => !InBounds(column, row) || wallSprites[row * Width + column] is not null;

    public string? WallSprite(int column, int row) => InBounds(column, row) ? wallSprites[row * Width + column] : null;

    public string? FloorSprite(int column, int row) => InBounds(column, row) ? floorSprites[row * Width + column] : null;

    public IEnumerable<MapMarker> MarkersOf(MarkerKind kind) => Markers.Where(m => m.Kind == kind);

    /// <summary>The world position of a tile's centre.</summary>
    public Vector3 CellToWorld(int column, int row) => new(column - (Width - 1) / 2f, (Height - 1) / 2f - row, 0f);

    /// <summary>The tile under a world point (may lie outside the map).</summary>
    public (int Column, int Row) WorldToCell(Vector2 world) =>
        ((int)MathF.Round(world.X + (Width - 1) / 2f), (int)MathF.Round((Height - 1) / 2f - world.Y));

    /// <summary>The size a level number must have: 11 × 25 up to level 60, 13 × 29 above.</summary>
    public static (int Width, int Height) SizeForLevel(int level) => level <= 60 ? (11, 25) : (13, 29);
}
