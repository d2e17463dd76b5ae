/*
 * Checks the physics queries: point, circle and box overlaps, and rays. Each test places colliders
 * through the Shapes helpers, or through Make for the tables, and asks the PhysicsSystem of its
 * own harness about them. Queries that return several colliders fill the shared found list and
 * replace what an earlier query left in it. The first tests fix the geometry of single shapes;
 * later ones cover movement, enabling, layers, triggers and order by depth, and the last compare
 * the broad phase with a plain test of every collider and check that bad input is refused.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<Collider> found = new();

    public void Dispose() => h.Dispose();

    PhysicsSystem Physics => h.Runtime.Physics;

    static readonly LayerMask All = LayerMask.Everything;

    /// <summary>One collider on an object at (10, 5); sizeX is the radius of a circle.</summary>
    static Collider Make(string kind, float sizeX, float sizeY, float offsetX, float offsetY, float rotation, float scaleX, float scaleY)
    {
        var at = new Vector2(10, 5);
        var offset = new Vector2(offsetX, offsetY);
        var scale = new Vector2(scaleX, scaleY);
        // A circle takes its radius from sizeX and ignores sizeY, which is why the circle rows
        // carry a 0 there.
        return kind == "box"
            ? Shapes.Box("shape", at, new Vector2(sizeX, sizeY), rotation, scale, offset: offset)
            : Shapes.Circle("shape", at, sizeX, rotation, scale, offset: offset);
    }

    /// <summary>
    /// The object stands at (10, 5); scale and rotation apply to the offset before it is added. A 1
    /// by 1 box with offset (2, 0) turned by 90 degrees has its centre at (10, 7) and covers y 6.5
    /// to 7.5, so (10, 7.4) is inside and (12, 5), where the unturned offset would put it, is not.
    /// </summary>
    [Theory]
    //          kind      size      offset  rot   scale     point           inside
    [InlineData("box", 2, 1, 0, 0, 90, 1, 1, 10, 5.9f, true)]        // turned a quarter: 1 wide, 2 tall
    [InlineData("box", 2, 1, 0, 0, 90, 1, 1, 10.9f, 5, false)]
    [InlineData("box", 2, 2, 0, 0, 45, 1, 1, 11.3f, 5, true)]        // a diamond reaching 1.414 along the axes
    [InlineData("box", 2, 2, 0, 0, 45, 1, 1, 11, 6, false)]          // 1.414 out along its own x axis
    [InlineData("box", 2, 2, 0, 0, 45, 1, 1, 10.7f, 5.7f, true)]
    [InlineData("box", 1, 1, 0, 0, 0, 3, 0.5f, 11.4f, 5, true)]      // stretched to half extents 1.5 × 0.25
    [InlineData("box", 1, 1, 0, 0, 0, 3, 0.5f, 10, 5.3f, false)]
    [InlineData("box", 1, 1, 0, 0, 0, -2, 1, 10.9f, 5, true)]        // a mirrored object keeps its extent
    [InlineData("box", 1, 1, 2, 0, 90, 1, 1, 10, 7.4f, true)]        // the offset turns with the object
    [InlineData("box", 1, 1, 2, 0, 90, 1, 1, 12, 5, false)]
    [InlineData("box", 1, 1, 1, 0, 0, 2, 2, 12.9f, 5, true)]         // the offset is scaled too: centre (12, 5)
    [InlineData("box", 1, 1, 1, 0, 0, 2, 2, 10.9f, 5, false)]
    [InlineData("box", 2, 2, 0, 0, 0, 1, 1, 11, 5, true)]            // an edge counts as inside
    [InlineData("circle", 1, 0, 0, 0, 0, 2, -3, 10, 7.9f, true)]     // radius × the larger |scale| = 3
    [InlineData("circle", 1, 0, 0, 0, 0, 2, -3, 12.2f, 7.2f, false)] // 3.11 away
    [InlineData("circle", 1, 0, 1, 0, 90, 2, 2, 10, 8.9f, true)]     // centre (10, 7), radius 2
    [InlineData("circle", 1, 0, 1, 0, 90, 2, 2, 12, 5, false)]
    public void A_point_query_finds_turned_scaled_and_offset_shapes(string kind, float sizeX, float sizeY, float offsetX, float offsetY,
        float rotation, float scaleX, float scaleY, float px, float py, bool inside)
    {
        var shape = Make(kind, sizeX, sizeY, offsetX, offsetY, rotation, scaleX, scaleY);

        var hit = Physics.OverlapPoint(new Vector2(px, py), All);

        Assert.Equal(inside ? shape : null, hit);
    }

    /// <summary>
    /// Unlike the point query, for which an edge counts as inside, a circle needs shared area. The
    /// flat box reaches up to y 5.25, so a circle at y 6 is 0.75 away from it: radius 0.8 overlaps
    /// and 0.7 does not.
    /// </summary>
    [Theory]
    //          kind      size      offset  rot  scale     circle            overlaps
    [InlineData("box", 2, 2, 0, 0, 0, 1, 1, 13, 5, 2.1f, true)]         // the box's edge is 2 away
    [InlineData("box", 2, 2, 0, 0, 0, 1, 1, 13, 5, 2, false)]           // touching is not overlapping
    [InlineData("box", 2, 2, 0, 0, 0, 1, 1, 13, 5, 1, false)]
    [InlineData("box", 2, 2, 0, 0, 45, 1, 1, 12, 5, 0.6f, true)]        // the corner at 11.414 is 0.586 away
    [InlineData("box", 2, 2, 0, 0, 45, 1, 1, 12, 5, 0.55f, false)]
    [InlineData("box", 2, 2, 0, 0, 0, 1, 1, 10.5f, 5, 0.01f, true)]     // a small circle inside the box
    [InlineData("box", 1, 1, 0, 0, 0, 3, 0.5f, 10, 6, 0.8f, true)]      // the top is at 5.25
    [InlineData("box", 1, 1, 0, 0, 0, 3, 0.5f, 10, 6, 0.7f, false)]
    [InlineData("circle", 1, 0, 0, 0, 0, 1.5f, 1, 12.5f, 5, 1.1f, true)] // radii 1.5 + 1.1 > 2.5
    [InlineData("circle", 1, 0, 0, 0, 0, 1.5f, 1, 12.5f, 5, 0.9f, false)]
    public void A_circle_query_finds_the_shapes_it_shares_area_with(string kind, float sizeX, float sizeY, float offsetX, float offsetY,
        float rotation, float scaleX, float scaleY, float cx, float cy, float radius, bool overlaps)
    {
        var shape = Make(kind, sizeX, sizeY, offsetX, offsetY, rotation, scaleX, scaleY);

        int count = Physics.OverlapCircle(new Vector2(cx, cy), radius, found, All);

        // The list must hold exactly the expected shape and nothing more, and the returned count
        // must agree with it.
        Assert.Equal(overlaps ? new[] { shape } : Array.Empty<Collider>(), found);
        Assert.Equal(found.Count, count);
    }

    /// <summary>
    /// The shape stands at (5, 0). For the box turned by 45 degrees, the left corner is at x 5 -
    /// 1.41421 = 3.58579 and the edge rises at 45 degrees, so a ray at y 0.5 meets it at x 4.08579.
    /// A ray that starts inside reports its origin, distance 0 and a normal against its direction.
    /// Distances are in world units whatever the direction's length: (0, 2) from y -5 to y -2 gives
    /// 3, not 1.5.
    /// </summary>
    [Theory]
    //          kind      size     rot scale    origin        direction len   hit    point            normal                distance
    [InlineData("box", 2, 2, 0, 1, 1, 0, 0, 1, 0, 10, true, 4, 0, -1, 0, 4)]
    [InlineData("box", 2, 2, 0, 1, 1, 0, 0, 1, 0, 3.9f, false, 0, 0, 0, 0, 0)]                       // too short
    [InlineData("box", 2, 2, 0, 1, 1, 10, 0.5f, -1, 0, 10, true, 6, 0.5f, 1, 0, 4)]                  // from the far side
    [InlineData("box", 2, 2, 45, 1, 1, 0, 0.5f, 1, 0, 10, true, 4.08579f, 0.5f, -0.70711f, 0.70711f, 4.08579f)]
    [InlineData("box", 1, 1, 0, 1, 3, 5, -5, 0, 1, 10, true, 5, -1.5f, 0, -1, 3.5f)]                  // stretched to 3 tall
    [InlineData("box", 2, 2, 0, 1, 1, 5.5f, 0.5f, 0, -3, 1, true, 5.5f, 0.5f, 0, 1, 0)]               // starts inside
    [InlineData("box", 2, 2, 0, 1, 1, 3, 0.01f, 1, 1, 10, false, 0, 0, 0, 0, 0)]                      // just above the corner (4, 1)
    [InlineData("box", 2, 2, 0, 1, 1, 3, -0.01f, 1, 1, 10, true, 4, 0.99f, -1, 0, 1.41421f)]          // just below it
    [InlineData("box", 2, 2, 0, 1, 1, 0, 1, 1, 0, 10, false, 0, 0, 0, 0, 0)]                          // grazing the top edge
    [InlineData("circle", 1, 0, 0, 2, 2, 5, -5, 0, 2, 10, true, 5, -2, 0, -1, 3)]                     // radius 2, direction not unit
    [InlineData("circle", 1, 0, 0, 2, 2, 5, 0, 1, 0, 10, true, 5, 0, -1, 0, 0)]                       // starts at the centre
    [InlineData("circle", 1, 0, 0, 1, 1, 0, 1, 1, 0, 10, false, 0, 0, 0, 0, 0)]                       // tangent
    public void A_ray_reports_where_it_first_enters_a_shape(string kind, float sizeX, float sizeY, float rotation, float scaleX, float scaleY,
        float ox, float oy, float dx, float dy, float length, bool hit, float px, float py, float nx, float ny, float distance)
    {
        var at = new Vector2(5, 0);
        var scale = new Vector2(scaleX, scaleY);
        Collider shape = kind == "box"
            ? Shapes.Box("shape", at, new Vector2(sizeX, sizeY), rotation, scale)
            : Shapes.Circle("shape", at, sizeX, rotation, scale);

        var result = Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), length, All);

        Assert.Equal(hit, result.Hit);
        // In the rows that miss, the remaining numbers are only fillers and are not compared.
        if (!hit) return;
        Assert.Same(shape, result.Collider);
        Near(new Vector2(px, py), result.Point);
        Near(new Vector2(nx, ny), result.Normal);
        Assert.Equal(distance, result.Distance, 4);
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Shapes_follow_the_parent_chain_and_queries_see_moves_made_in_the_same_frame()
    {
        var level = new SceneObject("level") { LocalPosition = new Vector3(2, 0, 0), LocalRotation = 90, LocalScale = new Vector3(2, 2, 1) };
        // Child at local (1, 0): world (2, 2), turned 90, scaled 2, so it covers x 1.75..2.25 and y 1..3.
        var wall = Shapes.Box("wall", new Vector2(1, 0), new Vector2(1, 0.25f), parent: level);

        // Turned and scaled, the wall is 0.5 wide and 2 tall. The first point lies just below its
        // top at y 3; the second is 0.15 beyond its right side at x 2.25.
        Assert.Same(wall, Physics.OverlapPoint(new Vector2(2, 2.9f), All));
        Assert.Null(Physics.OverlapPoint(new Vector2(2.4f, 2), All));

        // A level is built first and moved into place afterwards; the scan that follows must see it there.
        level.Position = new Vector3(-10, 0, 0);
        Assert.Null(Physics.OverlapPoint(new Vector2(2, 2.9f), All));
        Assert.Same(wall, Physics.OverlapPoint(new Vector2(-10, 2.9f), All));
        Assert.Same(wall, Physics.Raycast(new Vector2(-10, -5), Vector2.UnitY, 10, All).Collider);

        // Scaled by 2 and turned, the new size is 4 wide and 2 tall, covering x -12 to -8. The
        // point at -11.9 is inside only if the resize is seen at once.
        wall.Size = new Vector2(1, 2);
        Assert.Same(wall, Physics.OverlapPoint(new Vector2(-11.9f, 2), All));
    }

    [Fact]
    public void Only_enabled_colliders_of_active_objects_are_seen()
    {
        var holder = new SceneObject("holder");
        var box = Shapes.Box("box", Vector2.Zero, Vector2.One, parent: holder);
        var point = new Vector2(0.2f, 0);

        box.Enabled = false;
        Assert.Null(Physics.OverlapPoint(point, All));
        box.Enabled = true;
        Assert.Same(box, Physics.OverlapPoint(point, All));

        // Deactivating the parent hides the box although its own Enabled stays true, and
        // activating the parent brings it back without touching the box.
        holder.SetActive(false);
        Assert.Null(Physics.OverlapPoint(point, All));
        Assert.False(Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10, All).Hit);
        holder.SetActive(true);
        Assert.Same(box, Physics.OverlapPoint(point, All));

        holder.Destroy();
        Assert.Same(box, Physics.OverlapPoint(point, All)); // still there until the frame ends
        h.Step();
        Assert.Null(Physics.OverlapPoint(point, All));
        // The collider must also leave the system's own count, not just the query results.
        Assert.Equal(0, Physics.ColliderCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so each row passes a case number, and the switch
    /// builds the mask from it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "layer8" })]
    [InlineData(1, new[] { "layer8", "layer9" })]
    [InlineData(2, new string[0])]
    [InlineData(3, new[] { "default", "layer8", "layer9" })]
    public void Every_query_keeps_to_the_layers_of_its_mask(int maskCase, string[] expected)
    {
        var mask = maskCase switch
        {
            0 => LayerMask.Of(8),
            1 => new LayerMask(LayerMask.Of(8) | LayerMask.Of(9)),
            2 => LayerMask.Nothing,
            _ => LayerMask.Everything,
        };
        // All three shapes cover the origin and differ in layer and depth. Their names sort
        // alphabetically in the same order as their z values, so the first expected name is also
        // the one nearest to the camera, which the ray at the end relies on.
        Shapes.Box("default", Vector2.Zero, new Vector2(2, 2), z: 0.1f);
        Shapes.Circle("layer8", Vector2.Zero, 1, layer: 8, z: 0.2f);
        Shapes.Box("layer9", Vector2.Zero, new Vector2(2, 2), layer: 9, z: 0.3f);

        Physics.OverlapPointAll(Vector2.Zero, found, mask);
        // Names are sorted before comparing, since this test is about which colliders are found
        // and not about their order.
        Assert.Equal(expected, found.Select(c => c.Name).Order());
        Physics.OverlapCircle(new Vector2(0.5f, 0), 0.2f, found, mask);
        Assert.Equal(expected, found.Select(c => c.Name).Order());
        Physics.OverlapBoxAll(Vector2.Zero, Vector2.One, 30, found, mask);
        Assert.Equal(expected, found.Select(c => c.Name).Order());
        // The ray starts inside all of them; the nearest to the camera among those allowed answers.
        Assert.Equal(expected.FirstOrDefault(), Physics.Raycast(Vector2.Zero, Vector2.UnitX, 5, mask).Collider?.Name);
    }

    [Fact]
    public void A_layer_change_after_creation_is_honoured()
    {
        var wall = Shapes.Box("wall", Vector2.Zero, Vector2.One);
        Assert.Null(Physics.OverlapPoint(Vector2.Zero, LayerMask.Of(9)));
        // Changes only the object's layer, not the collider, so a query must not work with the
        // layer the collider had when it was created.
        wall.Object.Layer = 9;
        Assert.Same(wall, Physics.OverlapPoint(Vector2.Zero, LayerMask.Of(9)));
    }

    [Fact]
    public void Queries_see_triggers_unless_told_to_skip_them()
    {
        var key = Shapes.Circle("key", Vector2.Zero, 0.5f, trigger: true, z: -0.1f);
        var wall = Shapes.Box("wall", new Vector2(3, 0), Vector2.One);

        Assert.Same(key, Physics.OverlapPoint(Vector2.Zero, All));
        Assert.Null(Physics.OverlapPoint(Vector2.Zero, All, includeTriggers: false));
        Assert.Same(key, Physics.OverlapBox(Vector2.Zero, Vector2.One, 0, All));
        Assert.Null(Physics.OverlapBox(Vector2.Zero, Vector2.One, 0, All, includeTriggers: false));
        // The circle of radius 5 covers both shapes; with triggers left out, only the wall may be
        // counted and listed.
        Assert.Equal(1, Physics.OverlapCircle(Vector2.Zero, 5, found, All, includeTriggers: false));
        Assert.Same(wall, found[0]);

        // The ray has to pass through the key at the origin and go on to the wall, whose near face
        // is at x 2.5: 3 + 2.5 = 5.5.
        var ray = Physics.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, All, includeTriggers: false);
        Assert.Same(wall, ray.Collider);
        Assert.Equal(5.5f, ray.Distance, 4);
        Assert.Same(key, Physics.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, All).Collider);
    }

    [Fact]
    public void A_tap_finds_the_collider_drawn_nearest_the_camera()
    {
        // The level's background lies behind everything at z = 1; keys are placed 0.1 in front of their markers.
        var background = Shapes.Box("Background", Vector2.Zero, new Vector2(11, 25), z: 1);
        var door = Shapes.Box("Door", new Vector2(0, 12), Vector2.One, z: 0);
        var key = Shapes.Circle("Key", new Vector2(0, 12), 0.4f, trigger: true, z: -0.1f);

        Assert.Same(key, Physics.OverlapPoint(new Vector2(0.1f, 12), All));
        // This point is 0.45 from the door's centre on both axes, within its half size of 0.5, but
        // 0.64 away from the key's centre, outside the radius of 0.4.
        Assert.Same(door, Physics.OverlapPoint(new Vector2(0.45f, 12.45f), All));
        Assert.Same(background, Physics.OverlapPoint(new Vector2(3, 3), All));

        Physics.OverlapPointAll(new Vector2(0.1f, 12), found, All);
        // Overlap lists come sorted by z, the smallest and so nearest to the camera first: -0.1,
        // 0, 1.
        Assert.Equal(new Collider[] { key, door, background }, found);
        Physics.OverlapCircle(new Vector2(0, 12), 0.2f, found, All);
        Assert.Equal(new Collider[] { key, door, background }, found);

        // Moving the background in front changes the answer.
        background.Object.Position = new Vector3(0, 0, -1);
        Assert.Same(background, Physics.OverlapPoint(new Vector2(0.1f, 12), All));
    }

    [Fact]
    public void At_equal_depth_the_most_recently_enabled_collider_wins()
    {
        var older = Shapes.Box("older", Vector2.Zero, Vector2.One);
        var newer = Shapes.Box("newer", Vector2.Zero, Vector2.One);
        Assert.Same(newer, Physics.OverlapPoint(Vector2.Zero, All));
        Assert.Same(newer, Physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 5, All).Collider);

        // Switching a collider off and on makes it the most recent one, so the order of enabling
        // decides and not the order of creation. Both boxes are first met by the ray at the same
        // distance, 1.5, so the ray needs the same rule to choose.
        older.Enabled = false;
        older.Enabled = true;
        Assert.Same(older, Physics.OverlapPoint(Vector2.Zero, All));
        Assert.Same(older, Physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 5, All).Collider);
        Physics.OverlapBoxAll(Vector2.Zero, Vector2.One, 0, found, All);
        Assert.Equal(new Collider[] { older, newer }, found);
    }

    [Fact]
    public void A_grid_square_beside_a_wall_is_free_and_one_that_reaches_into_it_is_not()
    {
        var mask = LayerMask.Of(8);
        var wall = Shapes.Box("wall", new Vector2(3, 0), Vector2.One, layer: 8);
        var door = Shapes.Box("door", new Vector2(0, 3), Vector2.One, rotation: -90, layer: 8); // a quarter turn, as doors are
        Shapes.Circle("pickup", new Vector2(-3, 0), 0.5f, trigger: true, layer: 8);

        Assert.Same(wall, Physics.OverlapBox(new Vector2(3, 0), Vector2.One, 0, mask, includeTriggers: false));
        // These unit squares share only an edge or a corner with the wall or the door. The wall
        // begins at x 2.5, which is just where the square around (2, 0) ends, so a path grid can
        // use the tiles right beside a wall.
        foreach (var beside in new[] { new Vector2(2, 0), new Vector2(4, 0), new Vector2(3, 1), new Vector2(4, 1), new Vector2(0, 2), new Vector2(1, 3) })
            Assert.Null(Physics.OverlapBox(beside, Vector2.One, 0, mask, includeTriggers: false));
        // A width of 1.1 reaches x 2.55, 0.05 into the wall. In the next line a unit square turned
        // by 30 degrees reaches 0.683 from its centre, to x 2.683.
        Assert.Same(wall, Physics.OverlapBox(new Vector2(2, 0), new Vector2(1.1f, 1), 0, mask, includeTriggers: false));
        Assert.Same(wall, Physics.OverlapBox(new Vector2(2, 0), Vector2.One, 30, mask, includeTriggers: false));
        // A small box wholly inside the door crosses none of its edges and must be found all the
        // same.
        Assert.Same(door, Physics.OverlapBox(new Vector2(0, 3), new Vector2(0.1f, 0.1f), 0, mask, includeTriggers: false));
        // The pickup's square holds only a trigger, so it is walkable.
        Assert.Null(Physics.OverlapBox(new Vector2(-3, 0), Vector2.One, 0, mask, includeTriggers: false));
    }

    /// <summary>
    /// With turned shapes the shared edge does not come out exact in floats. The overlap test has
    /// to absorb that error and still report a real overlap of 0.01, which the 0.99 and 1.49
    /// positions create.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(-72.5f)]
    [InlineData(123)]
    public void Turned_shapes_that_share_an_edge_do_not_overlap_despite_rounding(float angle)
    {
        var center = new Vector2(7.3f, -2.1f);
        var wall = Shapes.Box("wall", center, Vector2.One, rotation: angle);
        // The wall's own x axis in world space. One unit along it, a second unit box with the same
        // turn shares a full edge with the wall.
        var along = wall.Object.Right;

        Assert.Null(Physics.OverlapBox(center + along, Vector2.One, angle, All));
        Assert.Same(wall, Physics.OverlapBox(center + along * 0.99f, Vector2.One, angle, All));

        // The wall reaches 0.5 along this axis and the circle's radius is 1, so at 1.5 they only
        // touch.
        Physics.OverlapCircle(center + along * 1.5f, 1, found, All);
        Assert.Empty(found);
        Physics.OverlapCircle(center + along * 1.49f, 1, found, All);
        Assert.Equal(new Collider[] { wall }, found);
    }

    [Fact]
    public void A_ray_stops_at_the_nearer_shape_and_a_zero_direction_asks_for_the_point()
    {
        var far = Shapes.Box("far", new Vector2(8, 0), Vector2.One);
        var near = Shapes.Circle("near", new Vector2(4, 0), 0.5f);

        // An infinite length is allowed. The direction (3, 0) is not a unit vector, yet the
        // distance is the real 3.5 to the circle's near side.
        var hit = Physics.Raycast(Vector2.Zero, new Vector2(3, 0), float.PositiveInfinity, All);
        Assert.Same(near, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 4);
        // The same two shapes seen from the other side: what counts is the distance along the ray,
        // not the order of creation.
        Assert.Same(far, Physics.Raycast(new Vector2(20, 0), -Vector2.UnitX, 100, All).Collider);

        // Without a direction the ray tests only its origin: it reports the collider there at
        // distance 0, and a zero normal because there is no direction to oppose. (6, 0) lies in
        // the gap between the circle, which ends at 4.5, and the box, which begins at 7.5.
        var atPoint = Physics.Raycast(new Vector2(8.4f, 0.4f), Vector2.Zero, 0, All);
        Assert.Same(far, atPoint.Collider);
        Assert.Equal(0f, atPoint.Distance);
        Assert.Equal(Vector2.Zero, atPoint.Normal);
        Assert.False(Physics.Raycast(new Vector2(6, 0), Vector2.Zero, 0, All).Hit);
    }

    [Fact]
    public void A_collider_larger_than_the_broad_phase_handles_in_cells_is_still_found()
    {
        // Covers -2500 to 2500 on both axes and lies behind the small box, so where they overlap
        // the small one must answer. That only works if both kinds of collider are compared by
        // depth together.
        var huge = Shapes.Box("huge", Vector2.Zero, new Vector2(5000, 5000), z: 1);
        var small = Shapes.Box("small", new Vector2(100, 100), Vector2.One);

        Assert.Same(huge, Physics.OverlapPoint(new Vector2(-2000, 2400), All));
        Assert.Same(small, Physics.OverlapPoint(new Vector2(100, 100), All));
        var hit = Physics.Raycast(new Vector2(-3000, 0), Vector2.UnitX, 1000, All);
        Assert.Same(huge, hit.Collider);
        Assert.Equal(500f, hit.Distance, 2);
        huge.Size = Vector2.One; // now small enough for the cells
        // After shrinking, the old area must no longer answer while the origin still does, so a
        // resize has to update how the collider is filed.
        Assert.Null(Physics.OverlapPoint(new Vector2(-2000, 2400), All));
        Assert.Same(huge, Physics.OverlapPoint(Vector2.Zero, All));
    }

    /// <summary>
    /// Runs each query next to a loop over all colliders that uses the same shape tests. A
    /// difference therefore points to the broad phase, which chooses the candidates, and not to the
    /// geometry. The fixed seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void The_broad_phase_agrees_with_testing_every_collider_while_things_move()
    {
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector2(random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20);
            // Each third shape is a circle, and the even ones among them are triggers; the queries
            // below include triggers by default, so the expected sets need no filter.
            colliders.Add(i % 3 == 0
                ? Shapes.Circle($"c{i}", at, 0.2f + random.NextSingle() * 2, trigger: i % 2 == 0)
                : Shapes.Box($"b{i}", at, new Vector2(0.2f + random.NextSingle() * 4, 0.2f + random.NextSingle()), rotation: random.Next(0, 360)));
        }

        for (int round = 0; round < 30; round++)
        {
            // Moves a different quarter of the colliders each round, by up to 3 units on each
            // axis, so moved and resting ones are always mixed when the queries run.
            foreach (var c in colliders.Where((_, i) => i % 4 == round % 4))
                c.Object.Position += new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3, 0);

            var center = new Vector2(random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20);
            float radius = random.NextSingle() * 6;
            Physics.OverlapCircle(center, radius, found, All);
            var probe = WorldShape.Circle(center, radius);
            var expected = colliders.Where(c => c.Shape.Overlaps(probe)).ToHashSet();
            Assert.Equal(expected, found.ToHashSet());

            var direction = Vector2.Normalize(new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Origins reach out to 30 while shapes start within 20, so rays can begin outside the
            // crowd as well as in the middle of it.
            var origin = new Vector2(random.NextSingle() * 60 - 30, random.NextSingle() * 60 - 30);
            var hit = Physics.Raycast(origin, direction, 50, All);
            // Infinity stands for a miss, so the minimum is infinite only if no collider is hit.
            float nearest = colliders
                .Select(c => c.Shape.Raycast(origin, direction, 50, out float d, out _) ? d : float.PositiveInfinity)
                .Min();
            Assert.Equal(float.IsPositiveInfinity(nearest), !hit.Hit);
            // Compares the distance and not the collider, because a ray that starts inside several
            // shapes meets all of them at distance 0 and depth then decides which one is reported.
            if (hit.Hit) Assert.Equal(nearest, hit.Distance, 4);
        }
    }

    [Fact]
    public void Malformed_sizes_and_rays_are_refused_with_a_clear_error()
    {
        var box = Shapes.Box("box", Vector2.Zero, Vector2.One);
        var circle = Shapes.Circle("circle", Vector2.Zero, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(-1, 1));
        // NaN needs a check of its own kind: comparisons such as NaN < 0 are false, so a plain
        // test for negative values would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => circle.Radius = -0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapCircle(Vector2.Zero, float.NaN, found, All));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector2.Zero, Vector2.UnitX, -1, All));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector2.Zero, new Vector2(float.NaN, 0), 1, All));
        // A refused value must leave the old one in place. The point 0.9 from the centre is
        // outside the box, so it finds the circle only while its radius is still 1.
        Assert.Equal(Vector2.One, box.Size);
        Assert.Same(circle, Physics.OverlapPoint(new Vector2(0.9f, 0), All));
    }
}
