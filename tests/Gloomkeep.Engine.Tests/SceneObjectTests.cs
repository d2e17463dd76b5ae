/*
 * Checks the object tree of the engine: how a child's placement is composed from its parent's,
 * what reparenting preserves, how paths and component searches walk the children, and how layer
 * names map to numbers and masks. Each test gets its own harness, since xUnit builds a new
 * instance of the class per test and disposes it afterwards. Objects are created without being
 * handed a runtime, yet they turn up in searches through the harness's runtime, so the harness has
 * to exist first.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class SceneObjectTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Compares by distance because rotating through sines and cosines leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_position_rotation_and_scale()
    {
        // Local placement is scaled, then rotated, then moved. The child's (1, 0, -0.5) becomes
        // (2, 0, -0.5), turned by 90 degrees (0, 2, -0.5), and with the parent's position (10, 2,
        // 0.5).
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 1), LocalRotation = 90, LocalScale = new Vector3(2, 2, 1) };
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(1, 0, -0.5f), LocalRotation = 45 };

        Near(new Vector3(10, 2, 0.5f), child.Position);
        Assert.Equal(135f, child.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        // Setting the world position runs the same steps backwards: minus the parent's position
        // gives (0, -4, 0), turned by -90 degrees (-4, 0, 0), divided by the scale (-2, 0, 0).
        child.Position = new Vector3(10, -4, 1);
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        Near(new Vector3(10, -4, 1), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(10, -4, 1))));
    }

    [Fact]
    public void The_up_axis_follows_the_rotation_about_the_screen_axis()
    {
        // Rotation is counter-clockwise in degrees, so -90 turns up (0, 1) into right (1, 0). The
        // Euler readings wrap into one turn: -90 reads as 270 and 750 as 30.
        var o = new SceneObject { LocalRotation = -90 };
        Assert.True(Vector2.Distance(new Vector2(1, 0), o.Up) < 1e-5f);
        Assert.Equal(270f, o.EulerZ, 3);
        o.LocalRotation = 720 + 30;
        Assert.Equal(30f, o.LocalEulerZ, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_or_the_local_placement(bool keepWorld)
    {
        // The parent is moved, turned and scaled so that the two modes give different results.
        // Keeping the world placement forces a local scale of 0.5 and a local rotation of -20;
        // keeping the local one gives a world rotation of 30 + 10 = 40.
        var a = new SceneObject("a") { LocalPosition = new Vector3(5, 5, 0), LocalRotation = 30, LocalScale = new Vector3(2, 2, 2) };
        var o = new SceneObject("o") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = 10 };

        o.SetParent(a, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), o.Position);
            Assert.Equal(10f, o.Rotation, 3);
            Near(Vector3.One, o.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), o.LocalPosition);
            Assert.Equal(10f, o.LocalRotation, 3);
            Assert.Equal(40f, o.Rotation, 3);
        }
        Assert.Same(a, o.Parent);
        // An object with a parent must leave the list of roots in both modes, or it would be
        // reachable twice.
        Assert.DoesNotContain(o, h.Runtime.Scenes.SceneRoots);
    }

    [Fact]
    public void Paths_siblings_and_component_searches()
    {
        var root = new SceneObject("Root");
        var container = new SceneObject("Container-1", root);
        var button = new SceneObject("btn-buy", container);
        var text = new SceneObject("Text", button);
        var hidden = new SceneObject("Hidden", root);
        hidden.SetActive(false);
        var marker = hidden.AddComponent<Marker>();
        var second = new SceneObject("Second", root);

        Assert.Same(text, root.Find("Container-1/btn-buy/Text"));
        // A missing step in the middle of a path yields null, not an exception.
        Assert.Null(root.Find("Container-1/nope/Text"));
        // Path lookup ignores the active state, whereas the component search below skips inactive
        // objects unless told otherwise.
        Assert.Same(hidden, root.Find("Hidden"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));

        // Siblings are numbered from 0 in order of creation: Container-1, Hidden, Second.
        Assert.Equal(2, second.SiblingIndex);
        container.SetAsLastSibling();
        Assert.Equal(new[] { "Hidden", "Second", "Container-1" }, root.Children.Select(c => c.Name));
        second.SetSiblingIndex(0);
        Assert.Equal(0, second.SiblingIndex);

        // The text lies below the root, so this parent would close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(text));
    }

    [Fact]
    public void A_component_in_children_is_found_depth_first_parents_before_children()
    {
        var root = new SceneObject("Root");
        var first = new SceneObject("First", root);
        // This marker sits three levels down but in the first branch. A breadth-first search would
        // return the shallower one under Later instead.
        var deep = new SceneObject("Deep", new SceneObject("Between", first)).AddComponent<Marker>();
        var later = new SceneObject("Later", root).AddComponent<Marker>();

        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        Assert.Same(later, root.Find("Later")!.GetComponentInChildren<Marker>());
        // Below an inactive object everything is inactive: the search goes on past it.
        first.SetActive(false);
        Assert.Same(later, root.GetComponentInChildren<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>(includeInactive: true));
        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Finding_a_component_in_the_loaded_scenes_skips_inactive_objects()
    {
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        Assert.Null(h.Runtime.FindObjectOfType<Marker>());

        var active = new SceneObject("active").AddComponent<Marker>();
        Assert.Same(active, h.Runtime.FindObjectOfType<Marker>());
        Assert.Equal(2, h.Runtime.FindObjectsOfType<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void Layers_are_named_in_one_table_and_masks_test_membership()
    {
        Layers.Define(8, "Obstacles");
        Assert.Equal(8, Layers.NameToLayer("Obstacles"));
        // Looking up an unknown name gives -1, but building a mask from one throws, as the last
        // assertion shows.
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        var mask = LayerMask.FromNames("Obstacles", "UI");
        Assert.True(mask.Contains(8));
        Assert.True(mask.Contains(Layers.UI));
        Assert.False(mask.Contains(Layers.Default));
        // A number that already has a name can't be given a different one.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(8, "Walls"));
        Assert.Throws<ArgumentException>(() => LayerMask.FromNames("Nope"));
    }

    sealed class Marker : Component;
}
