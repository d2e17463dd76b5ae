using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;

namespace Gloomkeep.Game;

/// <summary>
/// Builds a level's template from its map: the tree level construction takes apart. The root's children are the
/// floor tiles ("Floor"), the walls ("Obstacles": one item per rectangle of wall tiles, with one solid box for the
/// rectangle and a sprite per tile), the markers ("hero", "door", the "Zombies" group with one child per zombie
/// named by its kind, the "Collectives" group with one child per key), the barrels and the freeze pickups. Markers
/// carry no colliders: they are still there when the path grid is scanned.
/// </summary>
public static class LevelTemplates
{
    public const string MapFolder = "Levels";
    public const string TilesetName = "crypt";
    public const string FloorGroup = "Floor";
    public const string WallGroup = "Obstacles";
    public const string HeroMarker = "hero";
    public const string DoorMarker = "door";
    public const string ZombieGroup = "Zombies";
    public const string KeyGroup = "Collectives";
    public const string BarrelName = "barrel";
    public const string FreezeName = "Freeze";

    static LevelTemplates() => StaticState.Register(() => MapRead = null);

    /// <summary>
    /// Raised each time a level's map is read, with the resources it came from, the level and the map's content
    /// hash (<see cref="ContentHash"/>): a replay notes which maps its run played on.
    /// </summary>
    public static event Action<ResourceStore, int, string>? MapRead;

    public static string TemplatePath(int level) => "Prefabs/Levels/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text resource of a level's map ("Levels/7"); tests may register their own there.</summary>
    public static string MapPath(int level) => MapFolder + "/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's template; the map is read each time the template is built, from the runtime building it.</summary>
    public static Template For(int level) =>
        new(level.ToString(CultureInfo.InvariantCulture), root => Build(root, Load(root.Runtime.Resources, level)));

    /// <summary>A template of a map already read (a test run's), named like a level's.</summary>
    public static Template ForMap(string name, LevelMap map) => new(name, root => Build(root, map));

    /// <summary>
    /// Reads a level's map. A map may be smaller than its level's play area (tests use small ones) but must sit
    /// centred on its tiles. Every problem is a <see cref="MapFormatException"/> naming the map's file.
    /// </summary>
    public static LevelMap Load(ResourceStore resources, int level)
    {
        var (map, hash) = Read(resources, level, hashed: MapRead is not null);
        if (hash is not null) MapRead?.Invoke(resources, level, hash);
        string file = MapPath(level) + ".tmx";
        var (width, height) = LevelMap.SizeForLevel(level);
        if (map.Width > width || map.Height > height || (width - map.Width) % 2 != 0 || (height - map.Height) % 2 != 0)
            throw new MapFormatException(file, 0,
                $"the map is {map.Width} × {map.Height} tiles, which does not sit centred on the {width} × {height} tiles of level {level}");
        return map;
    }

    /// <summary>
    /// A short hash of what a level is built from: its map's text and the tilesets it names, with line ends made
    /// alike. Two builds whose hashes agree build the level alike. Throws <see cref="MapFormatException"/> when the
    /// map is missing or unreadable.
    /// </summary>
    public static string ContentHash(ResourceStore resources, int level) => Read(resources, level, hashed: true).Hash!;

    static (LevelMap Map, string? Hash) Read(ResourceStore resources, int level, bool hashed)
    {
        string file = MapPath(level) + ".tmx";
        string text = resources.LoadText(MapPath(level)) ?? throw new MapFormatException(file, 0, "the level's map is missing");
        if (!hashed) return (TmxReader.Read(file, text, name => LoadSibling(resources, name)), null);
        var sources = new StringBuilder(text);
        var map = TmxReader.Read(file, text, name =>
        {
            string? sibling = LoadSibling(resources, name);
            sources.Append("\n--- ").Append(name).Append('\n').Append(sibling);
            return sibling;
        });
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(sources.Replace("\r\n", "\n").ToString()));
        return (map, Convert.ToHexStringLower(digest, 0, 8));
    }

    // A registered text ("Levels/crypt") wins; otherwise the file by its full name, as "Levels/crypt" alone would
    // also match the tileset's picture.
    static string? LoadSibling(ResourceStore resources, string name) =>
        resources.Load<string>(MapFolder + "/" + Path.GetFileNameWithoutExtension(name)) ?? resources.LoadText(MapFolder + "/" + name);

    public static void Build(SceneObject root, LevelMap map)
    {
        root.AddComponent<LevelInfo>().ParSeconds = map.ParSeconds;
        BuildFloor(root, map);
        BuildWalls(root, map);
        SceneObject? zombies = null, keys = null;
        foreach (var marker in map.Markers)
        {
            var position = map.CellToWorld(marker.Column, marker.Row);
            switch (marker.Kind)
            {
                case MarkerKind.Hero:
                    Place(new SceneObject(HeroMarker, root), position);
                    break;
                case MarkerKind.Door:
                    Place(new SceneObject(DoorMarker, root), position);
                    break;
                case MarkerKind.Zombie:
                    zombies ??= new SceneObject(ZombieGroup, root);
                    Place(new SceneObject(marker.ZombieKind.ToString(CultureInfo.InvariantCulture), zombies), position);
                    break;
                case MarkerKind.Key:
                    keys ??= new SceneObject(KeyGroup, root);
                    Place(new SceneObject("Place", keys), position);
                    break;
                case MarkerKind.Barrel:
                    BuildBarrel(Place(new SceneObject(BarrelName, root), position));
                    break;
                case MarkerKind.Freeze:
                    TemplateCatalog.BuildFreeze(Place(new SceneObject(FreezeName, root), position));
                    break;
            }
        }
    }

    static SceneObject Place(SceneObject obj, Vector3 position)
    {
        obj.LocalPosition = position;
        return obj;
    }

    static void BuildFloor(SceneObject root, LevelMap map)
    {
        var floor = new SceneObject(FloorGroup, root);
        for (int row = 0; row < map.Height; row++)
            for (int column = 0; column < map.Width; column++)
            {
                // A wall tile covers its floor tile whole.
                if (map.IsWall(column, row) || map.FloorSprite(column, row) is not { } sprite) continue;
                var tile = Place(new SceneObject("Tile", floor), map.CellToWorld(column, row));
                var drawn = tile.AddComponent<SpriteDrawable>();
                drawn.Sprite = new Sprite(sprite);
                drawn.SortingLayer = SortingLayerTable.Background;
                drawn.IsStatic = true;
            }
    }

    /// <summary>
    /// Walls as rectangles: a run of wall tiles along a row, grown down over the rows that repeat it exactly.
    /// Fewer colliders keep the trigger and ray queries cheap; each tile keeps its own sprite.
    /// </summary>
    static void BuildWalls(SceneObject root, LevelMap map)
    {
        var group = new SceneObject(WallGroup, root);
        var taken = new bool[map.Width * map.Height];
        bool Free(int column, int row) => map.IsWall(column, row) && map.InBounds(column, row) && !taken[row * map.Width + column];
        for (int row = 0; row < map.Height; row++)
            for (int column = 0; column < map.Width; column++)
            {
                if (!Free(column, row)) continue;
                int last = column;
                while (last + 1 < map.Width && Free(last + 1, row)) last++;
                int bottom = row;
                while (bottom + 1 < map.Height && Enumerable.Range(column, last - column + 1).All(c => Free(c, bottom + 1))) bottom++;
                for (int r = row; r <= bottom; r++)
                    for (int c = column; c <= last; c++) taken[r * map.Width + c] = true;
                BuildWall(group, map, column, row, last, bottom);
            }
    }

    static void BuildWall(SceneObject group, LevelMap map, int left, int top, int right, int bottom)
    {
        var centre = (map.CellToWorld(left, top) + map.CellToWorld(right, bottom)) * 0.5f;
        var item = Place(new SceneObject("Wall", group), centre);
        item.AddComponent<BoxCollider>().Size = new Vector2(right - left + 1, bottom - top + 1);
        for (int row = top; row <= bottom; row++)
            for (int column = left; column <= right; column++)
            {
                var tile = Place(new SceneObject("Tile", item), map.CellToWorld(column, row) - centre);
                var drawn = tile.AddComponent<SpriteDrawable>();
                drawn.Sprite = new Sprite(map.WallSprite(column, row)!);
                drawn.IsStatic = true;
            }
    }

    static void BuildBarrel(SceneObject barrel)
    {
        var sprite = barrel.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite("barrel");
        sprite.Size = new Vector2(0.86f);
        sprite.OrderInLayer = 1;
        sprite.IsStatic = true;
        barrel.AddComponent<BoxCollider>().Size = new Vector2(0.9f);
    }
}
