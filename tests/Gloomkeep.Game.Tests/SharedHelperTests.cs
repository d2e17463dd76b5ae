/*
 * Tests the helpers shared across the game: number parsing that falls back to a given default,
 * list shuffling, layer assignment down an object tree, and the Singleton base component. The
 * parsing cases need no engine; the layer and singleton cases run on an EngineHarness, stepping it
 * where a destruction has to complete.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Game.Tests.Data;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests;

public sealed class SharedHelperTests
{
    /// <summary>
    /// 2147483648 is one above the largest int and must give the default instead of wrapping to a
    /// negative number. Surrounding spaces and a sign are accepted; a fraction or trailing letters
    /// reject the whole text.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-17", -17)]
    [InlineData("+8", 8)]
    [InlineData("  12  ", 12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", -1)]
    [InlineData("1.5", -1)]
    [InlineData("12abc", -1)]
    [InlineData("", -1)]
    [InlineData("   ", -1)]
    [InlineData(null, -1)]
    public void TryParseInt_reads_a_32_bit_integer_or_gives_the_default(string? text, int expected) =>
        Assert.Equal(expected, ExtensionMethods.TryParseInt(text, -1));

    /// <summary>
    /// The default 9 marks a rejected text. 1e50 is too large for a float and is refused along with
    /// NaN, so no infinity gets through. One comma is read as a decimal point, but a comma together
    /// with a dot, or two commas, is refused.
    /// </summary>
    [Theory]
    [InlineData("", "3", 3f)]
    [InlineData("", "-2.5", -2.5f)]
    [InlineData("", " 0.75 ", 0.75f)]
    [InlineData("", "1e3", 1000f)]
    [InlineData("", "1e50", 9f)]
    [InlineData("", "NaN", 9f)]
    [InlineData("", "abc", 9f)]
    [InlineData("", "", 9f)]
    [InlineData("", null, 9f)]
    // The file's form means the same whatever the machine's culture; grouping is never read.
    [InlineData("de-DE", "2.5", 2.5f)]
    [InlineData("en-US", "2.5", 2.5f)]
    [InlineData("en-US", "1,000.5", 9f)]
    [InlineData("de-DE", "1.000,5", 9f)]
    // The decimal comma older builds wrote on a German machine, read on either.
    [InlineData("de-DE", "2,5", 2.5f)]
    [InlineData("en-US", "2,5", 2.5f)]
    [InlineData("en-US", "-0,75", -0.75f)]
    [InlineData("en-US", "1,2,3", 9f)]
    public void TryParseFloat_reads_the_file_form_in_every_culture_and_the_decimal_comma_of_older_builds(string culture, string? text, float expected) =>
        Culture.Run(culture, () => Assert.Equal(expected, ExtensionMethods.TryParseFloat(text, 9f)));

    /// <summary>
    /// Each text uses the grouping sign of its own culture, so a parser that followed the culture
    /// would return 1000 instead of the default.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "1000", 1000)]
    [InlineData("en-US", "1,000", -1)]
    [InlineData("de-DE", "1.000", -1)]
    public void TryParseInt_reads_no_grouping_in_any_culture(string culture, string text, int expected) =>
        Culture.Run(culture, () => Assert.Equal(expected, ExtensionMethods.TryParseInt(text, -1)));

    [Fact]
    public void Shuffle_keeps_every_element_and_leaves_tiny_lists_alone()
    {
        var list = Enumerable.Range(0, 50).ToList();
        ExtensionMethods.Shuffle(list);
        // Sorting undoes whatever order the shuffle chose, so the check holds for any random
        // outcome and still catches a lost or doubled element.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());

        var one = new List<string> { "only" };
        ExtensionMethods.Shuffle(one);
        Assert.Equal(new[] { "only" }, one);
        // Passes if nothing is thrown; an empty list has no element to swap.
        ExtensionMethods.Shuffle(new List<int>());
    }

    [Fact]
    public void SetLayerRecursively_reaches_inactive_descendants()
    {
        using var h = new EngineHarness();
        Layers.Define(9, "Obstacles");
        var root = new SceneObject("level");
        var wall = new SceneObject("wall", root);
        var hidden = new SceneObject("hidden", wall);
        // Hidden two levels down, so a walk that skipped inactive objects or stopped at direct
        // children would miss it.
        hidden.SetActive(false);

        ExtensionMethods.SetLayerRecursively(root, "Obstacles");

        Assert.All(new[] { root, wall, hidden }, o => Assert.Equal(9, o.Layer));
        // An undefined layer name is an error, not a silent fallback to some layer.
        Assert.Throws<ArgumentException>(() => ExtensionMethods.SetLayerRecursively(root, "Nope"));
    }
}

public sealed class SingletonTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The smallest concrete subclass, used to exercise the behaviour of the base class.
    /// </summary>
    public sealed class Jukebox : Singleton<Jukebox>
    {
        public int Awakes;
        protected override void Awake()
        {
            Awakes++;
            base.Awake();
        }
    }

    /// <summary>
    /// The second read must return the same object, and the scene must hold just one, so reading
    /// the property repeatedly creates nothing more.
    /// </summary>
    [Fact]
    public void Instance_creates_one_when_none_exists_and_names_its_object_after_the_type()
    {
        var instance = Jukebox.Instance;
        Assert.NotNull(instance);
        Assert.Equal("Jukebox", instance.Object.Name);
        Assert.Same(instance, Jukebox.Instance);
        Assert.Single(h.Runtime.FindObjectsOfType<Jukebox>());
    }

    [Fact]
    public void A_second_instance_gives_way_by_destroying_its_own_object()
    {
        var first = new SceneObject("Anything").AddComponent<Jukebox>();
        var second = new SceneObject("Other").AddComponent<Jukebox>();
        // The later component gives way through destruction, which the step carries out; the first
        // keeps its place although neither object is named after the type.
        h.Step();

        Assert.Same(first, Jukebox.Instance);
        Assert.True(second.Object.IsDestroyed);
        Assert.True(first.Object.IsAlive());
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_an_active_one_found_in_the_scene()
    {
        var first = new SceneObject("A").AddComponent<Jukebox>();
        first.Object.Destroy();
        h.Step();
        // An object added afterwards registers itself because the old one counts as none.
        var replacement = new SceneObject("B").AddComponent<Jukebox>();

        Assert.Same(replacement, Jukebox.Instance);
    }

    [Fact]
    public void Instance_finds_an_unregistered_active_component_before_creating_one()
    {
        // A component added while a template builds is registered only when its creation step runs.
        var template = new Template("Box", root => root.AddComponent<Jukebox>());
        // No step runs after this, so the component must be found by Instance itself.
        var made = h.Runtime.Instantiate(template);
        Assert.Same(made.GetComponent<Jukebox>(), Jukebox.Instance);
        Assert.Single(h.Runtime.FindObjectsOfType<Jukebox>());
    }

    /// <summary>
    /// With Holder the text form is "Holder (Jukebox)", so the type name is returned. With
    /// Thing(Clone) it is "Thing(Clone) (Jukebox)", and the first brackets hold Clone.
    /// </summary>
    [Theory]
    [InlineData("Holder", "Jukebox")]
    [InlineData("Thing(Clone)", "Clone")]
    public void GetComponentName_takes_the_text_between_the_first_brackets(string objectName, string expected)
    {
        // The text form is "<object name> (<type name>)"; a bracket in the object's name comes first.
        var box = new SceneObject().AddComponent<Jukebox>();
        box.Object.Name = objectName;
        Assert.Equal(expected, box.GetComponentName());
    }
}
