/*
 * Checks that TmxReader turns map text into a LevelMap and names what is wrong when it cannot.
 * Most maps are drawn as rows of characters, written out by AsciiMaps.ToTmx and then edited as
 * text to get the form or the fault wanted. Read and ReadWith hand the reader its tilesets through
 * a lookup by name, so no files are needed. Faults come out in two ways: as a MapFormatException,
 * or gathered in a list when the caller passes one.
 */
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class TmxReaderTests
{
    /// <summary>
    /// Holds all six kinds of marker. The middle cell (3, 2) is the world's origin, so x = column -
    /// 3 and y = 2 - row.
    /// </summary>
    static readonly string[] Small =
    {
        "###D###",
        "#H..K.#",
        "#.#B#.#",
        "#0..F1#",
        "#######",
    };

    /// <summary>
    /// With no size given, any size is accepted. With no problem list, a fault throws; with one,
    /// the reader notes the fault and carries on.
    /// </summary>
    static LevelMap Read(string text, (int, int)? size = null, List<MapProblem>? problems = null) =>
        TmxReader.Read("Levels/9.tmx", text, AsciiMaps.Sibling, size, problems);

    [Fact]
    public void A_written_map_reads_back_with_its_walls_markers_and_world_positions()
    {
        var map = Read(AsciiMaps.ToTmx("t", Small));

        Assert.Equal((7, 5), (map.Width, map.Height));
        Assert.True(map.IsWall(0, 0));
        Assert.False(map.IsWall(1, 1));
        Assert.True(map.IsWall(2, 2));
        Assert.True(map.IsWall(-1, 2)); // outside counts as wall
        // The door's own cell keeps its wall sprite; the door is a marker on top of it.
        Assert.Equal("wall_0", map.WallSprite(3, 0));
        // Markers come row by row and from left to right within a row, which is why the door in
        // row 0 leads.
        Assert.Equal(new[] { MarkerKind.Door, MarkerKind.Hero, MarkerKind.Key, MarkerKind.Barrel, MarkerKind.Zombie, MarkerKind.Freeze, MarkerKind.Zombie },
            map.Markers.Select(m => m.Kind));
        Assert.Equal(new[] { 0, 1 }, map.MarkersOf(MarkerKind.Zombie).Select(z => z.ZombieKind));

        var hero = map.MarkersOf(MarkerKind.Hero).Single();
        // The hero's cell is (1, 1): 1 - 3 = -2 and 2 - 1 = 1. WorldToCell must lead back to the
        // same cell.
        Assert.Equal(new System.Numerics.Vector3(-2, 1, 0), map.CellToWorld(hero.Column, hero.Row));
        Assert.Equal((hero.Column, hero.Row), map.WorldToCell(new System.Numerics.Vector2(-2, 1)));
    }

    [Fact]
    public void Writing_is_deterministic_and_round_trips()
    {
        string once = AsciiMaps.ToTmx("t", Small);
        Assert.Equal(once, AsciiMaps.ToTmx("t", Small));
        Assert.Equal(once, TmxWriter.WriteMap(Read(once)));
    }

    [Fact]
    public void Map_properties_round_trip_and_read_the_editor_s_own_forms()
    {
        // The second property carries a type name of its own, and the third has quotes, angle
        // brackets and an ampersand, which must be escaped in XML and come back unchanged.
        var properties = new[]
        {
            new MapProperty("handmade", "bool", "true"),
            new MapProperty("layout", "string", "maze", "Layout"),
            new MapProperty("note", "string", "keys \"behind\" <barrels> & walls"),
        };
        string text = TmxWriter.WriteMap(AsciiMaps.Parse("t", Small).WithProperties(properties));

        var read = Read(text);
        Assert.Equal(properties, read.Properties);
        Assert.Equal("true", read.Property("handmade"));
        Assert.Null(read.Property("missing"));
        Assert.Equal(text, TmxWriter.WriteMap(read));

        // The editor keeps several lines of text in the element's body and leaves out the type of plain text.
        var edited = text.Replace("<property name=\"note\" value=", "<property name=\"old\" value=").Replace(" </properties>",
            "  <property name=\"story\">first line\nsecond line</property>\n </properties>");
        var story = Read(edited).Properties.Single(p => p.Name == "story");
        // The element names no type and holds its text in the body, so the type has to come out as
        // "string" and the line break has to survive.
        Assert.Equal(("string", "first line\nsecond line"), (story.Type, story.Value));
        Assert.Empty(Read(AsciiMaps.ToTmx("t", Small)).Properties);
    }

    [Fact]
    public void Maps_of_the_older_form_read_as_the_same_level()
    {
        // Point objects named by their role and numbered kinds, 6 to 11 standing for the six kinds again.
        string[] rows =
        {
            "###D###",
            "#H..K.#",
            "#6.B#9#",
            "#0..Fb#",
            "#######",
        };
        var legacy = Read(AsciiMaps.ToLegacyTmx(rows));
        var current = Read(AsciiMaps.ToTmx("t", rows));

        // Compares zombies by the kind their number stands for, since the older form keeps numbers
        // such as 6 where the kind is the same as 0.
        static object Key(MapMarker m) => (m.Kind, m.Column, m.Row, ZombieKinds.ForIndex(m.ZombieKind).Id);
        Assert.Equal(current.Markers.Select(Key), legacy.Markers.Select(Key));
        // The old numbers are kept as written, b being 11. Taking 6 from 6, 9 and 11 gives kinds
        // 0, 3 and 5: Shambler, Watcher and Hound.
        Assert.Equal(new[] { 6, 9, 0, 11 }, legacy.MarkersOf(MarkerKind.Zombie).Select(z => z.ZombieKind));
        // Old markers are bare points with no tile, so they have no picture.
        Assert.All(legacy.Markers, m => Assert.Null(m.Picture));
        Assert.Equal(new[] { "zombie Shambler", "zombie Watcher", "zombie Shambler", "zombie Hound" }, current.MarkersOf(MarkerKind.Zombie).Select(z => z.Picture));
    }

    /// <summary>The small map with its markers replaced by one object, written as the editor would.</summary>
    static string WithObject(string obj, string? markersTileset = null)
    {
        string text = AsciiMaps.ToTmx("t", "#######", "#.....#", "#.....#", "#.....#", "#######");
        int start = text.IndexOf("  <object", StringComparison.Ordinal), end = text.IndexOf(" </objectgroup>", StringComparison.Ordinal);
        // If the written map has no object, start is -1 and the new one goes in just before the
        // group's closing tag. Otherwise everything from the first object to the end of the group
        // gives way to it.
        return start < 0 ? text.Replace(" </objectgroup>", "  " + obj + "\n </objectgroup>") : text[..start] + "  " + obj + "\n" + text[end..];
    }

    /// <summary>
    /// Swaps only the markers tileset, and only if one is given; other names still go to
    /// AsciiMaps.Sibling.
    /// </summary>
    static LevelMap ReadWith(string text, string? markersTileset) =>
        TmxReader.Read("Levels/9.tmx", text, name => name == MarkerTiles.TilesetFile && markersTileset is not null ? markersTileset : AsciiMaps.Sibling(name));

    /// <summary>
    /// The numbers are zombie kind, column and row, with kind 0 for markers that are not zombies.
    /// Tiles are 32 units wide: a tile object at x 64, y 96 covers 64 to 96 both ways and so stands
    /// in cell (2, 2). The rectangle's centre is 66 + 14 = 80 and 34 + 14 = 48, which is cell (2,
    /// 1).
    /// </summary>
    public static TheoryData<string, string, MarkerKind, int, int, int> ObjectForms() => new()
    {
        // gid 15 is the Gazer's tile, 16 the Runner's, 11 the key's; tile objects stand on their bottom-left corner.
        { "a tile placed fresh from the markers tileset takes its type and kind from the tile", "<object id=\"1\" gid=\"15\" x=\"64\" y=\"96\" width=\"32\" height=\"32\"/>", MarkerKind.Zombie, 1, 2, 2 },
        { "the object's own kind comes before its tile's", "<object id=\"1\" type=\"zombie\" gid=\"15\" x=\"64\" y=\"96\" width=\"32\" height=\"32\"><properties><property name=\"kind\" propertytype=\"ZombieKind\" value=\"Runner\"/></properties></object>", MarkerKind.Zombie, 2, 2, 2 },
        { "the object's own type comes before its tile's", "<object id=\"1\" type=\"freeze\" gid=\"11\" x=\"64\" y=\"96\" width=\"32\" height=\"32\"/>", MarkerKind.Freeze, 0, 2, 2 },
        { "a tile object without a size has its tile's", "<object id=\"1\" gid=\"11\" x=\"64\" y=\"96\"/>", MarkerKind.Key, 0, 2, 2 },
        { "a zombie with no kind anywhere is the first kind, as the project's object type has it", "<object id=\"1\" type=\"zombie\" x=\"80\" y=\"80\"><point/></object>", MarkerKind.Zombie, 0, 2, 2 },
        { "kinds are read in any case", "<object id=\"1\" type=\"Zombie\" x=\"80\" y=\"80\"><properties><property name=\"kind\" value=\"hound\"/></properties><point/></object>", MarkerKind.Zombie, 5, 2, 2 },
        { "a rectangle stands on its centre", "<object id=\"1\" type=\"barrel\" x=\"66\" y=\"34\" width=\"28\" height=\"28\"/>", MarkerKind.Barrel, 0, 2, 1 },
        { "an old point named by its role", "<object id=\"1\" name=\"hero\" x=\"112\" y=\"48\"><point/></object>", MarkerKind.Hero, 0, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(ObjectForms))]
    public void A_marker_takes_its_type_kind_and_tile_from_what_the_map_gives_first(string why, string obj, MarkerKind kind, int zombieKind, int column, int row)
    {
        var marker = Assert.Single(ReadWith(WithObject(obj), null).Markers);
        // Compared as one tuple so that a failure can name the form at fault and show all the
        // values read.
        Assert.True((kind, zombieKind, column, row) == (marker.Kind, marker.ZombieKind, marker.Column, marker.Row),
            $"{why}: got {marker.Kind} {marker.ZombieKind} at ({marker.Column}, {marker.Row})");
    }

    [Fact]
    public void A_tile_object_stands_where_its_tileset_aligns_it()
    {
        // With the tiles aligned by their centre, the object's position is the tile's centre.
        string centred = AsciiMaps.MarkersTileset.Replace("columns=\"11\">", "columns=\"11\" objectalignment=\"center\">");
        var marker = Assert.Single(ReadWith(WithObject("<object id=\"1\" gid=\"11\" x=\"80\" y=\"48\" width=\"32\" height=\"32\"/>"), centred).Markers);
        Assert.Equal((2, 1), (marker.Column, marker.Row));
    }

    [Fact]
    public void Collecting_problems_reports_each_broken_tile_and_object_and_reads_on()
    {
        // Replaces only the first match at or after the given place, so one tile is broken and not
        // several. If nothing matches, the index is -1 and the slice throws, so an edit cannot
        // silently miss.
        static string First(string text, string from, string to, int after = 0)
        {
            int at = text.IndexOf(from, after, StringComparison.Ordinal);
            return text[..at] + to + text[(at + from.Length)..];
        }
        var text = AsciiMaps.ToTmx("t", Small);
        // The search starts at the Walls layer's name so that the edit lands in that layer. The
        // middle of the first three tiles is cell (1, 0).
        text = First(text, "5,5,5,", "5,15,5,", text.IndexOf("name=\"Walls\"", StringComparison.Ordinal)); // the Gazer's tile painted on the Walls layer
        text = First(text, "1,1,1,", "1,77,1,"); // a tile no tileset has on the Floor layer
        text = text.Replace("type=\"key\"", "type=\"chest\"").Replace("value=\"Gazer\"", "value=\"Ghoul\"")
            .Replace("type=\"freeze\" gid=\"12\" x=\"128\"", "type=\"freeze\" gid=\"12\" x=\"-64\"");

        var problems = new List<MapProblem>();
        var map = Read(text, problems: problems);

        // Tiles are reported before objects and Floor before Walls, whatever order the edits above
        // were made in. A problem names the file without its folder, unlike the exception's
        // message.
        Assert.Equal(new[]
        {
            "9.tmx: tile: the Floor layer uses tile 77 at (1, 0), which no tileset has",
            "9.tmx: tile: the Walls layer has the zombie marker's tile at (1, 0); markers belong on the Markers layer",
            "9.tmx: marker: the object \"chest\" at (4, 1) is not one of hero, door, key, zombie, freeze, barrel",
            "9.tmx: outside: the freeze at (-2, 3) lies outside the map of 7 × 5 tiles",
            "9.tmx: kind: the zombie at (5, 3) has the kind \"Ghoul\", which is none of Shambler, Gazer, Runner, Watcher, Sniffer or Hound (nor a number from 0 to 11)",
        }, problems.Select(p => p.ToString()));
        // What could be read is there: the door, the hero, the barrel and the first zombie.
        Assert.Equal(new[] { MarkerKind.Door, MarkerKind.Hero, MarkerKind.Barrel, MarkerKind.Zombie }, map.Markers.Select(m => m.Kind));
        // The tile that no tileset has leaves its floor cell empty, and the rest of the layer is
        // still read.
        Assert.Null(map.FloorSprite(1, 0));
    }

    /// <summary>
    /// Each row is a whole broken map and a piece of the message it must give. A width of 8 calls
    /// for 8 × 5 = 40 tiles where 35 are written; an x of 3200 is column 3200 / 32 = 100. The key
    /// is object 3 because the door and the hero come before it.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "<map", "not well-formed XML" },
        { "<level/>", "not <map>" },
        { Replace("orientation=\"orthogonal\"", "orientation=\"isometric\""), "orthogonal" },
        { Replace("width=\"7\" height=\"5\" tilewidth", "width=\"8\" height=\"5\" tilewidth"), "holds 35 tiles, not 40" },
        { Replace("name=\"Walls\"", "name=\"Wallz\""), "\"Walls\" is missing" },
        { Replace("name=\"Markers\"", "name=\"Stuff\""), "\"Markers\" is missing" },
        { Replace("5,5,5,", "5,99,5,"), "uses tile 99 at (1, 0), which no tileset has" },
        { Replace("5,5,5,", "5,x,5,"), "not a tile number" },
        { Replace("5,5,5,", "5,11,5,"), "has the key marker's tile at (1, 0); markers belong on the Markers layer" },
        { Replace("type=\"hero\" gid=\"9\" x=\"32\"", "type=\"hero\" gid=\"9\" x=\"3200\""), "the hero at (100, 1) lies outside the map" },
        { Replace("type=\"key\"", "type=\"chest\""), "the object \"chest\" at (4, 1) is not one of hero, door, key, zombie, freeze, barrel" },
        { Replace("type=\"key\" gid=\"11\"", "gid=\"99\""), "the object 3 is drawn with tile 99, which no tileset has" },
        { Replace("value=\"Gazer\"/>", "value=\"Ghoul\"/>"), "the zombie at (5, 3) has the kind \"Ghoul\", which is none of Shambler, Gazer, Runner, Watcher, Sniffer or Hound" },
        { Replace("value=\"Gazer\"/>", "value=\"12\"/>"), "nor a number from 0 to 11" },
        { Replace("source=\"crypt.tsx\"", "source=\"missing.tsx\""), "\"missing.tsx\" is missing" },
        { Replace("source=\"crypt.tsx\"", "source=\"../../secret.tsx\""), "must lie next to the map" },
        { "<!DOCTYPE map [<!ENTITY x \"boom\">]><map/>", "not well-formed XML" },
    };

    static string Replace(string from, string to)
    {
        var text = AsciiMaps.ToTmx("t", Small);
        // Makes sure the edit has something to change. Without this, a change in the writer's
        // output would leave the map intact, and the test would fail with no hint of the cause.
        Assert.Contains(from, text);
        // Replaces each match, so "5,5,5," breaks many wall tiles at once; the expected texts name
        // (1, 0), the first of them.
        return text.Replace(from, to);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_map_fails_with_the_file_and_what_is_wrong(string text, string expected)
    {
        var error = Assert.Throws<MapFormatException>(() => Read(text));
        // No colon is expected here, since a line number may follow the file name.
        Assert.StartsWith("Levels/9.tmx", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Problems_carry_the_line_they_were_found_on()
    {
        var text = Replace("type=\"key\"", "type=\"chest\"");
        // FindIndex counts from 0 and the reported lines from 1.
        int line = text.Split('\n').ToList().FindIndex(l => l.Contains("chest")) + 1;
        var error = Assert.Throws<MapFormatException>(() => Read(text));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"Levels/9.tmx:{line}:", error.Message);
    }

    [Fact]
    public void A_map_of_the_wrong_size_for_its_level_is_refused()
    {
        // Level 61 needs 13 × 29 and the small map is 7 × 5. The map is otherwise sound, so only
        // the size can make it fail.
        var error = Assert.Throws<MapFormatException>(() => Read(AsciiMaps.ToTmx("t", Small), LevelMap.SizeForLevel(61)));
        Assert.Contains("must be 13 × 29", error.Message);
    }

    /// <summary>
    /// 60 and 61 are the two sides of the step between the sizes; 1 and 120 are the outer ends.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 25)]
    [InlineData(60, 11, 25)]
    [InlineData(61, 13, 29)]
    [InlineData(120, 13, 29)]
    public void Levels_have_the_size_of_their_band(int level, int width, int height) =>
        Assert.Equal((width, height), LevelMap.SizeForLevel(level));
}
