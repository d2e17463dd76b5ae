/*
 * Checks the painted art against the sprites the game asks for and against rules of appearance.
 * One group of helpers builds every template in a test harness and walks its components by
 * reflection to collect sprite names. The others reduce pictures to numbers (mean difference,
 * brightness, solid mask and overlap), which the tests hold against thresholds. Most tests take
 * their pictures from one shared set, painted on first use; the repeatability test paints some
 * again to compare with it.
 */
using System.Collections;
using System.Reflection;
using Gloomkeep.Content.Art;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Game;
using Gloomkeep.Testing;

namespace Gloomkeep.Content.Tests;

public class GameArtTests
{
    /// <summary>
    /// Painted once, when a test first asks, and then shared, so no test may alter a picture. Lazy
    /// also keeps an exception from the factory, so one failing painter fails every test that uses
    /// this set.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<string, ArtImage>> All = new(GameArt.PaintAll);

    static ArtImage Art(string name) => All.Value[name];

    /// <summary>
    /// Every sprite name the game can show: built from every registered template (levels included, so their tiles
    /// come from the shipped maps), read from the sprites, pictures, animation frames and every sprite a
    /// component keeps for later (the open door, the enabled goal button, the teaser's zombies).
    /// </summary>
    static SortedSet<string> NamesTheGameUses()
    {
        using var game = new GameHarness();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // ToList takes a snapshot of the paths, so the loop does not depend on the collection
        // staying unchanged while templates load.
        foreach (string path in game.Runtime.Resources.Paths.ToList())
        {
            // Paths that do not yield a template are passed over.
            if (game.Runtime.Resources.LoadTemplate(path) is not { } template) continue;
            var root = game.Runtime.Instantiate(template, startInactive: true);
            foreach (var node in root.SelfAndDescendants())
                foreach (var component in node.Components)
                    Collect(component, names, depth: 0);
        }
        return names;
    }

    /// <summary>
    /// Adds the sprite names reachable from a value. Depth counts the steps: a component is 0, its
    /// list 1, a record in that list 2 and that record's sprite array 3. Sprites and collections
    /// are handled before the depth check, so that array is still read, but no further object is
    /// opened.
    /// </summary>
    static void Collect(object? value, SortedSet<string> names, int depth)
    {
        switch (value)
        {
            // Must come before the IEnumerable case, because a string is a sequence of chars and
            // would be walked one by one.
            case null or string:
                return;
            case Sprite sprite:
                if (sprite.Name.Length > 0) names.Add(sprite.Name);
                return;
            case IEnumerable items:
                foreach (var item in items) Collect(item, names, depth + 1);
                return;
        }
        var type = value.GetType();
        // Only types from the engine's and the game's assemblies are opened, which keeps
        // reflection out of framework objects. The depth limit also ends walks through objects
        // that refer back to each other.
        if (depth > 2 || (type.Assembly != typeof(Component).Assembly && type.Assembly != typeof(ZombieKind).Assembly)) return;
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance;
        foreach (var field in type.GetFields(members))
            if (Holds(field.FieldType)) Collect(field.GetValue(value), names, depth + 1);
        // Holds looks at the declared type first, so getters of unrelated properties are never
        // run. Indexers are skipped since reading them needs arguments, and CurrentFrame is left
        // out by name.
        foreach (var property in type.GetProperties(members))
            if (property.GetIndexParameters().Length == 0 && Holds(property.PropertyType) && property.Name != nameof(FrameAnimator.CurrentFrame))
                Collect(property.GetValue(value), names, depth + 1);
    }

    // Sprites, and collections of sprites or of the engine's and game's own records (frame states, unlockable kinds).
    static bool Holds(Type type)
    {
        // A member declared as a single record is not followed; records are reached through
        // collections.
        if (type == typeof(Sprite)) return true;
        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // Arrays give their element type and generic types their last type argument. A collection
        // with neither leaves null and is refused.
        var element = type.IsArray ? type.GetElementType() : type.GetGenericArguments().LastOrDefault();
        return element is not null && (element == typeof(Sprite) || element.Assembly == typeof(Component).Assembly || element.Assembly == typeof(ZombieKind).Assembly);
    }

    [Fact]
    public void Every_sprite_the_game_names_has_art_of_its_own()
    {
        var used = NamesTheGameUses();

        // Names that come from only one source each guard the collector itself: a map, an animator, a kept sprite.
        Assert.Contains("wall_3", used);
        // A name found in an animator's frames shows that the walk gets through nested records,
        // not just direct sprite members.
        Assert.Contains("zombie_5_walk_3", used);
        Assert.Contains("door_open", used);
        Assert.DoesNotContain(used, name => !GameArt.Has(name));
    }

    [Fact]
    public void Every_button_sprite_has_a_pressed_and_a_disabled_look_that_differ_from_it()
    {
        // The pressed and disabled variants carry an '@' in their names, so this leaves the plain
        // buttons.
        var buttons = GameArt.Names.Where(n => n.StartsWith("ui/button_", StringComparison.Ordinal) && !n.Contains('@')).ToList();

        // Assert.All passes on an empty list, so without this line a changed name prefix would
        // turn the test into one that checks nothing.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, name =>
        {
            var normal = Art(name);
            var pressed = Art(name + GameArt.PressedSuffix);
            var disabled = Art(name + GameArt.DisabledSuffix);
            Assert.True(Difference(normal, pressed) > 0.01, $"{name} pressed");
            Assert.True(Difference(normal, disabled) > 0.005, $"{name} disabled");
            // The shine marks a button that can be pressed.
            Assert.NotNull(normal.Overlay);
            Assert.Null(disabled.Overlay);
            // The pressed look takes the place of the normal one, so a different size or slice
            // border would make the button change shape when pressed.
            Assert.Equal((normal.Width, normal.Height, normal.SliceBorder), (pressed.Width, pressed.Height, pressed.SliceBorder));
        });
    }

    public static TheoryData<string> TintedInterfaceArt => new(
        "ui/panel", "ui/button_gold", "ui/button_round", "ui/bar_back", "ui/bar_fill", "ui/coin", "ui/key", "ui/star", "ui/badge",
        "ui/rays", "ui/spinner", "ui/gift_closed", "ui/icon_speed", "ui/icon_close", "ui/backdrop");

    [Theory]
    [MemberData(nameof(TintedInterfaceArt))]
    public void Art_the_game_tints_is_grey_so_every_tint_keeps_its_hue(string name)
    {
        var image = Art(name);
        int coloured = 0, painted = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.ColorAt(x, y);
                // Pixels less than half opaque, such as soft edges and shadows, are not judged.
                if (c.A < 0.5f) continue;
                painted++;
                // Two gaps are enough: if red is near green and green near blue, all three are
                // close. The 0.03 leaves room for rounding.
                if (MathF.Max(MathF.Abs(c.R - c.G), MathF.Abs(c.G - c.B)) > 0.03f) coloured++;
            }
        // A picture with nothing painted would have no coloured pixels either and pass the next
        // check.
        Assert.True(painted > 0);
        Assert.Equal(0, coloured);
    }

    [Theory]
    [InlineData("ui/panel")]
    [InlineData("ui/button_green")]
    [InlineData("ui/bar_back")]
    [InlineData("ui/bar_fill")]
    public void Nine_sliced_art_is_clear_in_its_corners_and_solid_across_its_middle(string name)
    {
        var image = Art(name);

        // The border must leave a middle to stretch: at a width of 64 it may be at most 31, which
        // leaves two columns.
        Assert.InRange(image.SliceBorder, 1, image.Width / 2 - 1);
        Assert.Equal(0f, image.ColorAt(0, 0).A);
        Assert.Equal(0f, image.ColorAt(image.Width - 1, 0).A);
        // The middle row and column, which stretch, are the body's own paint from edge band to edge band.
        Assert.All(Enumerable.Range(image.SliceBorder, image.Width - 2 * image.SliceBorder), x => Assert.Equal(1f, image.ColorAt(x, image.Height / 2).A));
        Assert.All(Enumerable.Range(image.SliceBorder, image.Height - 2 * image.SliceBorder), y => Assert.Equal(1f, image.ColorAt(image.Width / 2, y).A));
    }

    public static TheoryData<string> Walkers => new(
        new[] { "player_1", "player_2" }.Concat(ZombieKinds.All.Select(k => k.Sprite)));

    [Theory]
    [MemberData(nameof(Walkers))]
    public void A_walk_has_frames_that_differ_from_standing_and_from_the_opposite_step(string sprite)
    {
        var standing = Art(sprite);
        // The checks below use frames 0, 1 and 2, so WalkFrames must be at least 3.
        var frames = Enumerable.Range(0, GameArt.WalkFrames).Select(i => Art($"{sprite}_walk_{i}")).ToList();

        // The two steps put opposite feet forward; the passing frames stand between them.
        Assert.True(Difference(frames[0], frames[2]) > 0.01, "the two steps look alike");
        Assert.True(Difference(frames[0], standing) > 0.005, "the first step looks like standing");
        Assert.True(Difference(frames[2], standing) > 0.005, "the second step looks like standing");
        // Compared with the distance between the two steps and not with a fixed number, so the
        // check adapts to how widely each walker strides.
        Assert.True(Difference(frames[1], standing) < Difference(frames[0], frames[2]), "passing is farther from standing than the steps are apart");
    }

    [Fact]
    public void The_zombie_kinds_have_silhouettes_of_their_own()
    {
        // Masks compare shapes alone, so two kinds that differ just in colour would overlap fully
        // and fail.
        var masks = ZombieKinds.All.Select(k => Mask(Art(k.Sprite))).ToList();

        for (int a = 0; a < masks.Count; a++)
            for (int b = a + 1; b < masks.Count; b++)
                Assert.True(Overlap(masks[a], masks[b]) < 0.8, $"zombie_{a} and zombie_{b} share {Overlap(masks[a], masks[b]):P0} of their shapes");
    }

    [Fact]
    public void The_second_survivor_looks_unlike_the_first_and_shines()
    {
        var first = Art("player_1");
        var second = Art("player_2");

        Assert.True(Difference(first, second) > 0.05);
        // Both pictures must have a glow; a null one would throw inside Brightness.
        Assert.True(Brightness(second.Glow!) > Brightness(first.Glow!), "the bought survivor's glow is the stronger");
    }

    [Fact]
    public void Floor_tiles_vary_but_keep_one_brightness_and_walls_stand_out_lighter()
    {
        var floors = Enumerable.Range(0, 4).Select(i => Art("floor_" + i)).ToList();
        var walls = Enumerable.Range(0, 4).Select(i => Art("wall_" + i)).ToList();

        // Starting b at a + 1 compares each pair once and never a tile with itself.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                Assert.True(Difference(floors[a], floors[b]) > 0.01, $"floor_{a} and floor_{b} look alike");
                Assert.True(Difference(walls[a], walls[b]) > 0.01, $"wall_{a} and wall_{b} look alike");
            }
        var floorLight = floors.Select(Brightness).ToList();
        Assert.True(floorLight.Max() < floorLight.Min() * 1.25, "one floor tile is much lighter than another");
        // The darkest wall is held against the lightest floor. With floors from 0.10 to 0.12,
        // which pass the line above (0.12 < 0.125), every wall must be brighter than 0.168.
        Assert.True(walls.Select(Brightness).Min() > floorLight.Max() * 1.4, "the walls do not stand out from the floor");
        Assert.All(floors.Concat(walls), tile => Assert.Equal(1f, tile.ColorAt(tile.Width / 2, tile.Height / 2).A));
    }

    [Fact]
    public void The_particle_is_a_round_spot_brightest_in_its_middle_and_clear_at_its_edge()
    {
        var spot = Art(GameArt.ParticleName);
        int middle = spot.Width / 2;

        Assert.Equal(0f, spot.ColorAt(0, middle).A);
        Assert.Equal(0f, spot.ColorAt(0, 0).A);
        // Higher than any alpha, so the first comparison, at the middle, passes.
        float previous = 2f;
        // Walks from the middle to the right edge, sampling every fourth pixel. Equal neighbours
        // are allowed, so a flat centre passes.
        for (int x = middle; x < spot.Width; x += 4)
        {
            float alpha = spot.ColorAt(x, middle).A;
            Assert.True(alpha <= previous, "the spot brightens outwards");
            previous = alpha;
        }
        // Round: as strong straight up as straight across at the same distance.
        Assert.InRange(spot.ColorAt(middle, middle - 12).A - spot.ColorAt(middle - 12, middle).A, -0.02f, 0.02f);
    }

    [Fact]
    public void The_same_picture_comes_out_on_every_painting()
    {
        foreach (string name in new[] { "floor_2", "zombie_3_walk_1", "ui/button_red@pressed", "ui/logo" })
        {
            // Paint is compared with the shared set, so this is a second painting; a painter that
            // used unseeded randomness or state left by others would differ. Where neither picture
            // has a glow, null equals null.
            var again = GameArt.Paint(name);
            Assert.Equal(Art(name).Pixels, again.Pixels);
            Assert.Equal(Art(name).Glow?.Pixels, again.Glow?.Pixels);
        }
    }

    [Fact]
    public void Names_that_share_a_painter_share_one_painted_picture()
    {
        // Same means one instance under both names, so a change to one would show in the other.
        Assert.Same(Art("ui/button_gold"), Art("ui/button_blue"));
        Assert.Same(Art("ui/coin"), Art("ui/icon_coin"));
        Assert.NotSame(Art("ui/button_gold"), Art("ui/button_gold" + GameArt.PressedSuffix));
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        Assert.False(GameArt.Has("zombie_9"));
        Assert.Throws<KeyNotFoundException>(() => GameArt.Paint("zombie_9"));
    }

    /// <summary>The mean difference of two pictures' premultiplied colours, 0..1.</summary>
    static double Difference(ArtImage a, ArtImage b)
    {
        // The loops index both pictures by the first one's size, so differing sizes must fail
        // here.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.ColorAt(x, y);
                var q = b.ColorAt(x, y);
                // Multiplying by alpha keeps the hidden colour of clear pixels from counting.
                // Opaque white against a clear pixel gives (1 + 1 + 1) / 3 = 1, the largest value.
                sum += (Math.Abs(p.R * p.A - q.R * q.A) + Math.Abs(p.G * p.A - q.G * q.A) + Math.Abs(p.B * p.A - q.B * q.A)) / 3;
            }
        return sum / (a.Width * a.Height);
    }

    static double Brightness(ArtImage image)
    {
        double sum = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.ColorAt(x, y);
                // Rec. 709 luminance weights, which add up to 1. Alpha scales the result, so clear
                // pixels count as black and lower the mean of the whole picture.
                sum += (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) * c.A;
            }
        return sum / (image.Width * image.Height);
    }

    // The picture's solid part, shadows left out.
    static bool[] Mask(ArtImage image)
    {
        // Stored row by row, so two masks can be compared index by index only when their pictures
        // have the same size.
        var mask = new bool[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                mask[y * image.Width + x] = image.ColorAt(x, y).A > 0.9f;
        return mask;
    }

    /// <summary>
    /// Shared pixels over pixels solid in either mask: 30 shared of 50 gives 0.6, identical shapes
    /// give 1.
    /// </summary>
    static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        // The cast avoids integer division, which would give 0 for anything but identical masks.
        // Two empty masks give NaN, and since NaN < 0.8 is false, the silhouette test then fails
        // instead of passing.
        return both / (double)either;
    }
}
