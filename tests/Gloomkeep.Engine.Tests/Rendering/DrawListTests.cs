/*
 * Checks what the rendering system puts in its draw list, in what order, and how each item is
 * described. Tests create objects through the Sprite helper or directly, then either call
 * BuildDrawList for an immediate result or step the harness and read DrawList, which holds the
 * list taken during that frame. Sorting goes by layer, then order in layer, then depth, then
 * creation, so the order in which a test creates its objects is part of its input. The harness
 * owns the runtime and is disposed after each test.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    RenderingSystem Rendering => h.Runtime.Rendering;

    /// <summary>
    /// Position is the world position, even under a parent, so z is the depth used for sorting. The
    /// object's name doubles as the picture's name and is what DrawnNames reports.
    /// </summary>
    static SpriteDrawable Sprite(string name, string layer = SortingLayerTable.Default, int order = 0, float z = 0f, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent) { Position = new Vector3(0f, 0f, z) };
        var sprite = obj.AddComponent<SpriteDrawable>();
        sprite.Sprite = new Sprite(name);
        sprite.SortingLayer = layer;
        sprite.OrderInLayer = order;
        return sprite;
    }

    /// <summary>
    /// Builds a new list on each call, so changes made just before it show without stepping a
    /// frame.
    /// </summary>
    string[] DrawnNames() => Rendering.BuildDrawList().Items.ToArray().Select(i => i.Source.Name).ToArray();

    // Each case: sprites as "name layer order z" in creation order, then the names back to front.
    public static TheoryData<string[], string[]> SortingCases => new()
    {
        { new[] { "fg Foreground 0 0", "bg Background 0 0", "mid Default 0 0" }, new[] { "bg", "mid", "fg" } },
        { new[] { "high Default 5 0", "low Default -2 0", "zero Default 0 0" }, new[] { "low", "zero", "high" } },
        // A later layer beats any order in layer.
        { new[] { "key Foreground -100 0", "floor Background 100 0" }, new[] { "floor", "key" } },
        // Same layer and order: farther (larger z) first.
        { new[] { "near Default 0 -0.1", "far Default 0 1", "plane Default 0 0" }, new[] { "far", "plane", "near" } },
        // Order in layer beats depth.
        { new[] { "front Default 1 5", "back Default 0 -5" }, new[] { "back", "front" } },
        // Full ties keep creation order.
        { new[] { "a Default 0 0", "b Default 0 0", "c Default 0 0" }, new[] { "a", "b", "c" } },
        { new[] { "door Foreground 0 -0.1", "tile Foreground 0 0", "bg Background 0 1", "shade Default 0 0", "key Foreground 0 -0.1" },
          new[] { "bg", "shade", "tile", "door", "key" } },
    };

    /// <summary>
    /// In the last case "bg" and "shade" come first by layer. The other three share Foreground and
    /// order 0, so "tile" at z 0 precedes "door" and "key" at -0.1, and those two keep creation
    /// order.
    /// </summary>
    [Theory]
    [MemberData(nameof(SortingCases))]
    public void Items_are_sorted_by_layer_then_order_then_depth_then_creation(string[] sprites, string[] expected)
    {
        foreach (var entry in sprites)
        {
            var parts = entry.Split(' ');
            // The invariant culture makes "-0.1" parse alike on machines that use a decimal comma.
            Sprite(parts[0], parts[1], int.Parse(parts[2]), float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, DrawnNames());
    }

    [Fact]
    public void Lines_and_particles_sort_among_sprites()
    {
        Sprite("floor", SortingLayerTable.Background);
        Sprite("key", SortingLayerTable.Foreground);
        // The line keeps the default layer and order, which puts it between the Background floor
        // and the Foreground key.
        var line = new SceneObject("path").AddComponent<LineStrip>();
        line.SetPoints(new[] { Vector3.Zero, Vector3.UnitX });
        var sparks = new SceneObject("sparks").AddComponent<ParticleEffect>();
        sparks.SortingLayer = SortingLayerTable.Foreground;
        sparks.OrderInLayer = 1;
        // Emitting by hand gives the effect live particles without a step; an effect with none is
        // left out of the list.
        sparks.Emit(3);

        var items = Rendering.BuildDrawList().Items.ToArray();
        Assert.Equal(new[] { "floor", "path", "key", "sparks" }, items.Select(i => i.Source.Name));
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.Line, DrawKind.Sprite, DrawKind.Particles }, items.Select(i => i.Kind));
        // Line and particle items carry their component, so the drawing side can reach the points
        // and particles through the item.
        Assert.Same(line, items[1].Line);
        Assert.Same(sparks, items[3].Particles);
    }

    [Fact]
    public void A_world_text_sorts_among_sprites_and_carries_its_objects_placement()
    {
        Sprite("floor", order: 0);
        Sprite("key", order: 2);
        var holder = new SceneObject("worth") { Position = new Vector3(1.5f, -2f, 0f), LocalRotation = 30f, LocalScale = new Vector3(2f, 2f, 1f) };
        var text = holder.AddComponent<TextMesh>();
        text.Text = "+10";
        text.Size = 0.5f;
        text.OrderInLayer = 1;
        text.Pivot = new Vector2(0.5f, 0f);
        text.Color = Color.FromHex("#f0b544");

        var items = Rendering.BuildDrawList().Items.ToArray();

        Assert.Equal(new[] { "floor", "worth", "key" }, items.Select(i => i.Source.Name));
        var drawn = items[1];
        Assert.Equal(DrawKind.Text, drawn.Kind);
        Assert.Same(text, drawn.Text);
        // A text item reuses the sprite description for its placement. The size is the text size
        // times the object's scale, 0.5 × 2 = 1 on both axes.
        Assert.Equal((new Vector2(1.5f, -2f), 30f, new Vector2(1f, 1f), new Vector2(0.5f, 0f), text.Color),
            (drawn.Sprite.Position, drawn.Sprite.Rotation, drawn.Sprite.Size, drawn.Sprite.Pivot, drawn.Sprite.Color));
    }

    /// <summary>
    /// Each row takes away one thing, in turn the text, the size, the opacity and the scale, to
    /// show that any one of them is enough to drop the item.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 1f, 1f)]
    [InlineData("+10", 0f, 1f, 1f)]
    [InlineData("+10", 0.5f, 0f, 1f)]
    [InlineData("+10", 0.5f, 1f, 0f)]
    public void A_world_text_with_nothing_to_show_is_not_listed(string shown, float size, float alpha, float scale)
    {
        var text = new SceneObject("worth") { LocalScale = new Vector3(scale, scale, 1f) }.AddComponent<TextMesh>();
        text.Text = shown;
        text.Size = size;
        text.Color = Color.White.WithAlpha(alpha);

        Assert.Empty(DrawnNames());
    }

    [Fact]
    public void Only_what_can_be_seen_is_listed()
    {
        Sprite("shown");
        Sprite("disabled").Enabled = false;
        Sprite("inactive").Object.SetActive(false);
        var hiddenParent = new SceneObject("hidden parent");
        Sprite("under inactive", parent: hiddenParent);
        hiddenParent.SetActive(false);
        Sprite("no picture").Sprite = null;
        // A line needs two points to have a segment to draw.
        new SceneObject("one point").AddComponent<LineStrip>().PointCount = 1;
        new SceneObject("no particles").AddComponent<ParticleEffect>().PlayOnEnable = false;

        Assert.Equal(new[] { "shown" }, DrawnNames());

        // The child's own active flag was never cleared, so switching the parent back on is enough
        // to list it again.
        hiddenParent.SetActive(true);
        Assert.Equal(new[] { "shown", "under inactive" }, DrawnNames());
    }

    /// <summary>
    /// Implementing IScreenSpaceRoot is all it takes to mark an object as the root of a
    /// screen-space tree, so the body stays empty.
    /// </summary>
    sealed class TestCanvas : Component, IScreenSpaceRoot
    {
    }

    [Fact]
    public void Objects_under_a_canvas_are_left_to_the_interface_pass()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<TestCanvas>();
        var panel = new SceneObject("panel", canvas);
        // The icon sits two levels below the canvas, so the search has to climb past its direct
        // parent.
        Sprite("icon", parent: panel);
        new SceneObject("glow", panel).AddComponent<ConeLight>();
        Sprite("world");

        var list = Rendering.BuildDrawList();
        Assert.Equal(new[] { "world" }, list.Items.ToArray().Select(i => i.Source.Name));
        // Lights under a canvas are left out by the same rule as sprites.
        Assert.Equal(0, list.Lights.Length);
        Assert.True(RenderingSystem.HasScreenSpaceAncestor(panel));

        // A host may draw the line elsewhere: here, by name.
        Rendering.IsUnderCanvas = obj => obj.Name == "world";
        // The assigned predicate replaces the ancestor rule and does not add to it: "icon" is
        // listed although it is under the canvas, and "world" is not.
        Assert.Equal(new[] { "icon" }, DrawnNames());
    }

    [Fact]
    public void An_object_destroyed_in_a_frame_is_drawn_in_that_frame_only()
    {
        var doomed = Sprite("doomed");
        var child = Sprite("child", parent: doomed.Object);
        doomed.Object.Position = new Vector3(2f, 3f, 0f);
        child.Object.LocalPosition = new Vector3(1f, 0f, 0f);
        // Destroy only marks the object. The coming step still takes its list with both objects in
        // place, then removes them, so the step after that finds nothing.
        doomed.Object.Destroy();
        h.Step();
        var items = Rendering.DrawList.Items.ToArray();
        Assert.Equal(new[] { "doomed", "child" }, items.Select(i => i.Source.Name));
        // Taken before the end of the frame, so the child still stands where its parent put it.
        Assert.Equal(new Vector2(3f, 3f), items[1].Sprite.Position);
        Assert.True(child.Object.IsDestroyed);
        h.Step();
        Assert.Equal(0, Rendering.DrawList.Items.Length);
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_as_default_and_is_reported_once()
    {
        h.AllowLoggedErrors = true;
        Sprite("lost", "Foregrund");
        Sprite("back", SortingLayerTable.Background);
        Sprite("front", SortingLayerTable.Foreground);
        Assert.Equal(new[] { "back", "lost", "front" }, DrawnNames());
        // The second build meets the same unknown layer again, and the single error below shows
        // that it is not reported twice.
        DrawnNames();
        var error = Assert.Single(h.Errors);
        Assert.Contains("\"Foregrund\"", error);
        // An empty name is refused on assignment, whereas an unknown one is accepted and drawn as
        // default.
        Assert.Throws<ArgumentException>(() => Sprite("empty").SortingLayer = "");
    }

    [Fact]
    public void Added_sorting_layers_take_their_place_in_the_order()
    {
        var layers = Rendering.SortingLayers;
        Assert.Equal(new[] { "Background", "Default", "Foreground" }, layers.Names);
        Sprite("tile", "Foreground");
        Sprite("lost", "Shadows");
        Sprite("floor", "Background");
        h.AllowLoggedErrors = true;
        Assert.Equal(new[] { "floor", "lost", "tile" }, DrawnNames());  // no "Shadows" yet: drawn as default

        layers.Insert("Shadows", before: "Background");
        // "lost" moves without being touched, because a sprite keeps its layer by name and the
        // name is looked up when the list is built.
        Assert.Equal(new[] { "lost", "floor", "tile" }, DrawnNames());
        layers.Add("Effects");
        // Add returns the layer's index, here 0 because "Shadows" was inserted at the front.
        Assert.Equal(0, layers.Add("Shadows"));  // already there: keeps its place
        Assert.Equal(new[] { "Shadows", "Background", "Default", "Foreground", "Effects" }, layers.Names);
        Assert.Throws<ArgumentException>(() => layers.Insert("Top", before: "Nowhere"));

        Sprite("fx", "Effects");
        Sprite("shadow", "Shadows");
        Sprite("unit");
        // "lost" and "shadow" now share a layer, order and depth, so creation order decides
        // between them.
        Assert.Equal(new[] { "lost", "shadow", "floor", "unit", "tile", "fx" }, DrawnNames());
    }

    [Fact]
    public void A_sprite_is_described_in_world_units()
    {
        // The play-area background: top-left pivot at the top-left corner, drawn size the level's size.
        var root = new SceneObject("GamePlay") { LocalScale = new Vector3(2f, 1f, 1f) };
        var background = Sprite("Background", SortingLayerTable.Background, parent: root);
        background.Pivot = new Vector2(0f, 1f);
        background.Size = new Vector2(11f, 25f);
        background.Object.Position = new Vector3(-11f, 12.5f, 1f);
        background.Shader = "Unlit";
        background.Fit = SpriteFit.Repeat;
        var outline = background.Object.AddComponent<SpriteOutline>();
        outline.Color = Color.Red;
        outline.Width = 0.1f;

        var draw = Assert.Single(Rendering.BuildDrawList().Items.ToArray()).Sprite;
        // The parent doubles the width, so 11 × 25 becomes 22 × 25. From the top-left pivot at
        // (-11, 12.5) the sprite therefore reaches x = 11 and y = -12.5.
        Assert.Equal(new Vector2(22f, 25f), draw.Size);
        draw.GetCorners(out var bottomLeft, out _, out var topRight, out _);
        Assert.Equal(new Vector2(-11f, -12.5f), bottomLeft);
        Assert.Equal(new Vector2(11f, 12.5f), topRight);
        Assert.Equal("Unlit", draw.Shader);
        Assert.Equal(SpriteFit.Repeat, draw.Fit);
        Assert.True(draw.HasOutline);
        Assert.Equal(Color.Red, draw.OutlineColor);

        // The outline is a separate component on the same object, and a disabled one is ignored
        // when the sprite is described.
        outline.Enabled = false;
        Assert.False(background.Describe().HasOutline);
    }

    [Theory]
    [InlineData(0f, 1f, false, false, false, false)]
    [InlineData(90f, 1f, false, false, false, false)]
    [InlineData(0f, -1f, false, false, true, false)]
    [InlineData(0f, -1f, true, false, false, false)]   // a flip and a mirrored object cancel out
    [InlineData(180f, 1f, false, true, false, true)]
    public void A_sprite_turns_and_flips_with_its_object(float rotation, float scaleX, bool flipX, bool flipY, bool drawnFlipX, bool drawnFlipY)
    {
        var sprite = Sprite("unit");
        sprite.Size = new Vector2(2f, 1f);
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;
        sprite.Object.Position = new Vector3(1f, 1f, 0f);
        sprite.Object.Rotation = rotation;
        sprite.Object.LocalScale = new Vector3(scaleX, 1f, 1f);

        var draw = sprite.Describe();
        // The drawn size stays positive under a negative scale; the mirroring is carried by the
        // flip flag instead. FlipX is set when exactly one of the sprite's flip and the negative
        // scale applies.
        Assert.Equal(new Vector2(2f, 1f), draw.Size);
        Assert.Equal(drawnFlipX, draw.FlipX);
        Assert.Equal(drawnFlipY, draw.FlipY);
        draw.GetCorners(out _, out var bottomRight, out _, out _);
        // With the pivot at the centre the bottom-right corner is offset by (1, -0.5). Turned by
        // 90° that becomes (0.5, 1), so the corner lands at (1.5, 2).
        var expected = new Vector2(1f, 1f) + SceneObject.Rotate(new Vector2(1f, -0.5f), rotation);
        Assert.Equal(expected.X, bottomRight.X, 4);
        Assert.Equal(expected.Y, bottomRight.Y, 4);
    }

    [Fact]
    public void A_mirrored_object_mirrors_the_pivot()
    {
        var sprite = Sprite("arrow");
        sprite.Pivot = new Vector2(0f, 0f);
        sprite.Size = new Vector2(2f, 1f);
        sprite.Object.LocalScale = new Vector3(-1f, 1f, 1f);
        sprite.Describe().GetCorners(out var bottomLeft, out var bottomRight, out _, out _);
        // The pivot was the left edge at x = 0; mirrored, it becomes the right edge and the sprite
        // extends to x = -2. The corners keep their left-to-right order.
        Assert.Equal(new Vector2(-2f, 0f), bottomLeft);
        Assert.Equal(Vector2.Zero, bottomRight);
    }

    [Fact]
    public void Lights_and_ambient_light_reach_the_list()
    {
        Rendering.AmbientLight = new Color(0.2f, 0.2f, 0.3f);
        var zombie = new SceneObject("Zombie") { Position = new Vector3(2f, 1f, 0f), Rotation = 90f };
        var light = new SceneObject("Light", zombie).AddComponent<ConeLight>();
        light.Color = new Color(1f, 0.5f, 0f);
        light.Intensity = 2f;
        light.OuterAngle = 60f;
        light.InnerAngle = 30f;
        new SceneObject("Off").AddComponent<ConeLight>().Enabled = false;

        // The ambient light and the cone light must be set before this step, since DrawList keeps
        // what it saw during the frame.
        h.Step();
        var list = Rendering.DrawList;
        Assert.Equal(new Color(0.2f, 0.2f, 0.3f), list.AmbientLight);
        var drawn = Assert.Single(list.Lights.ToArray());
        Assert.Equal(new Vector2(2f, 1f), drawn.Position);
        Assert.Equal(-1f, drawn.Direction.X, 5);
        Assert.Equal(0f, drawn.Direction.Y, 5);
        // The intensity is multiplied into the colour, (1, 0.5, 0) × 2, and the result may exceed
        // 1 without being clamped.
        Assert.Equal(new Color(2f, 1f, 0f), drawn.Color);
        Assert.Equal((30f, 60f), (drawn.InnerAngle, drawn.OuterAngle));
    }

    [Fact]
    public void A_line_keeps_its_points_as_the_count_changes()
    {
        var line = new SceneObject("path").AddComponent<LineStrip>();
        line.PointCount = 3;
        line.SetPoint(0, new Vector3(1f, 0f, 0f));
        line.SetPoint(2, new Vector3(3f, 0f, 0f));
        line.PointCount = 5;
        // Growing keeps the existing points and fills the new places with zero; point 1 is zero
        // because it was never set.
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(3f, 0f, 0f), Vector3.Zero, Vector3.Zero }, line.Points.ToArray());
        line.PointCount = 1;
        line.PointCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPoint(1));  // dropped points do not come back
        // Valid indexes run from 0 to PointCount - 1, and the count is 2 here.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPoint(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PointCount = -1);

        line.StartColor = Color.White;
        line.EndColor = Color.Black;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), line.ColorAt(0.5f));
        // Positions past the end of the line are clamped, so 2 gives the end colour.
        Assert.Equal(Color.Black, line.ColorAt(2f));
    }
}
