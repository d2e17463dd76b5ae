using System.Globalization;

namespace Gloomkeep.Game;

/// <summary>
/// The markers tileset: one tile per kind of marker and one per zombie kind, each a small picture of what the
/// marker becomes in the game, so the map editor shows a key as a key and a Gazer as a Gazer. A marker tile
/// carries its object type (and a zombie tile its kind), which a tile object placed from it takes on.
/// </summary>
public static class MarkerTiles
{
    public const string TilesetFile = "markers.tsx";
    public const string KindProperty = "kind";

    /// <summary>The name of the zombie-kind list in the editor's project.</summary>
    public const string ZombieKindType = "ZombieKind";

    /// <summary>One tile: its id in the tileset, the marker it stands for, and the game picture it is painted from.</summary>
    public sealed record Tile(int Id, MarkerKind Kind, int ZombieKind, string Art)
    {
        public string Type => TypeName(Kind);

        /// <summary>"key", "door", ..., or "zombie Gazer": what <see cref="MapMarker.Picture"/> holds for this tile.</summary>
        public string Name => PictureName(Kind, ZombieKind);
    }

    public static readonly IReadOnlyList<Tile> All = Build();

    static Tile[] Build()
    {
        var tiles = new List<Tile>
        {
            new(0, MarkerKind.Hero, 0, "player_1"),
            new(1, MarkerKind.Door, 0, "door_closed"),
            new(2, MarkerKind.Key, 0, "key"),
            new(3, MarkerKind.Freeze, 0, "freeze"),
            new(4, MarkerKind.Barrel, 0, "barrel"),
        };
        foreach (var kind in ZombieKinds.All) tiles.Add(new Tile(tiles.Count, MarkerKind.Zombie, kind.Id, kind.Sprite));
        return tiles.ToArray();
    }

    /// <summary>The object type a marker carries in the map: "hero", "door", "key", "zombie", "freeze" or "barrel".</summary>
    public static string TypeName(MarkerKind kind) => kind.ToString().ToLowerInvariant();

    public static string TypeList => string.Join(", ", Enum.GetValues<MarkerKind>().Select(TypeName));

    public static bool TryParseType(string? text, out MarkerKind kind)
    {
        foreach (var candidate in Enum.GetValues<MarkerKind>())
            if (string.Equals(TypeName(candidate), text?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                kind = candidate;
                return true;
            }
        kind = default;
        return false;
    }

    /// <summary>The tile a marker is drawn with; zombies of the old kinds 6 to 11 share the tiles of 0 to 5.</summary>
    public static Tile For(MarkerKind kind, int zombieKind = 0) =>
        All.First(t => t.Kind == kind && (kind != MarkerKind.Zombie || t.ZombieKind == ZombieKinds.ForIndex(zombieKind).Id));

    public static string PictureName(MarkerKind kind, int zombieKind = 0) =>
        kind == MarkerKind.Zombie ? TypeName(kind) + " " + ZombieKinds.ForIndex(zombieKind).Name : TypeName(kind);

    /// <summary>A marker as a designer would name it: "the key", "the Gazer".</summary>
    public static string Describe(MarkerKind kind, int zombieKind = 0) =>
        kind == MarkerKind.Zombie ? ZombieKinds.ForIndex(zombieKind).Name : TypeName(kind);

    /// <summary>What a <see cref="MapMarker.Picture"/> shows, in words: "a Gazer", "a key", "the floor tile floor_2".</summary>
    public static string DescribePicture(string picture)
    {
        var tile = All.FirstOrDefault(t => t.Name == picture);
        if (tile is null) return $"the tile {picture}";
        string what = Describe(tile.Kind, tile.ZombieKind);
        return (what[0] is 'a' or 'e' or 'i' or 'o' or 'u' or 'A' or 'E' or 'I' or 'O' or 'U' ? "an " : "a ") + what;
    }

    public static string Cell(int column, int row) => string.Create(CultureInfo.InvariantCulture, $"({column}, {row})");
}
