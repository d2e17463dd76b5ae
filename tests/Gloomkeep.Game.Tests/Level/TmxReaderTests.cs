using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Level;

public sealed class TmxReaderTests
{
    static readonly string[] Small =
    {
        "###D###",
        "#H..K.#",
        "#.#B#.#",
        "#0..F1#",
        "#######",
    };

    static LevelMap Read(string text, (int, int)? size = null) =>
        TmxReader.Read("Levels/9.tmx", text, name => name == TmxWriter.TilesetFile ? AsciiMaps.Tileset : null, size);

    [Fact]
    public void A_written_map_reads_back_with_its_walls_markers_and_world_positions()
    {
        var map = Read(AsciiMaps.ToTmx("t", Small));

        Assert.Equal((7, 5), (map.Width, map.Height));
        Assert.True(map.IsWall(0, 0));
        Assert.False(map.IsWall(1, 1));
        Assert.True(map.IsWall(2, 2));
        Assert.True(map.IsWall(-1, 2)); // outside counts as wall
        Assert.Equal("wall_0", map.WallSprite(3, 0));
        Assert.Equal(new[] { MarkerKind.Door, MarkerKind.Hero, MarkerKind.Key, MarkerKind.Barrel, MarkerKind.Zombie, MarkerKind.Freeze, MarkerKind.Zombie },
            map.Markers.Select(m => m.Kind));
        Assert.Equal(new[] { 0, 1 }, map.MarkersOf(MarkerKind.Zombie).Select(z => z.ZombieKind));

        var hero = map.MarkersOf(MarkerKind.Hero).Single();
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
        var properties = new[]
        {
            new MapProperty("handmade", "bool", "true"),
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
        Assert.Equal(("string", "first line\nsecond line"), (story.Type, story.Value));
        Assert.Empty(Read(AsciiMaps.ToTmx("t", Small)).Properties);
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { "<map", "not well-formed XML" },
        { "<level/>", "not <map>" },
        { Replace("orientation=\"orthogonal\"", "orientation=\"isometric\""), "orthogonal" },
        { Replace("width=\"7\" height=\"5\" tilewidth", "width=\"8\" height=\"5\" tilewidth"), "holds 35 tiles, not 40" },
        { Replace("name=\"Walls\"", "name=\"Wallz\""), "\"Walls\" is missing" },
        { Replace("name=\"Markers\"", "name=\"Stuff\""), "\"Markers\" is missing" },
        { Replace("5,5,5,", "5,99,5,"), "uses tile 99" },
        { Replace("5,5,5,", "5,x,5,"), "not a tile number" },
        { Replace("name=\"hero\" x=\"48\"", "name=\"hero\" x=\"4800\""), "outside the map" },
        { Replace("name=\"key\"", "name=\"chest\""), "\"chest\" is not one of" },
        { Replace("value=\"1\"/>", "value=\"12\"/>"), "not a number from 0 to 11" },
        { Replace("source=\"crypt.tsx\"", "source=\"missing.tsx\""), "\"missing.tsx\" is missing" },
        { Replace("source=\"crypt.tsx\"", "source=\"../../secret.tsx\""), "must lie next to the map" },
        { "<!DOCTYPE map [<!ENTITY x \"boom\">]><map/>", "not well-formed XML" },
    };

    static string Replace(string from, string to)
    {
        var text = AsciiMaps.ToTmx("t", Small);
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_map_fails_with_the_file_and_what_is_wrong(string text, string expected)
    {
        var error = Assert.Throws<MapFormatException>(() => Read(text));
        Assert.StartsWith("Levels/9.tmx", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Problems_carry_the_line_they_were_found_on()
    {
        var text = Replace("name=\"key\"", "name=\"chest\"");
        int line = text.Split('\n').ToList().FindIndex(l => l.Contains("chest")) + 1;
        var error = Assert.Throws<MapFormatException>(() => Read(text));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"Levels/9.tmx:{line}:", error.Message);
    }

    [Fact]
    public void A_map_of_the_wrong_size_for_its_level_is_refused()
    {
        var error = Assert.Throws<MapFormatException>(() => Read(AsciiMaps.ToTmx("t", Small), LevelMap.SizeForLevel(61)));
        Assert.Contains("must be 13 × 29", error.Message);
    }

    [Theory]
    [InlineData(1, 11, 25)]
    [InlineData(60, 11, 25)]
    [InlineData(61, 13, 29)]
    [InlineData(120, 13, 29)]
    public void Levels_have_the_size_of_their_band(int level, int width, int height) =>
        Assert.Equal((width, height), LevelMap.SizeForLevel(level));
}
