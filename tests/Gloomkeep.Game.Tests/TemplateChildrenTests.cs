/*
 * Collects by reflection the static ChildTable arrays declared in the game's assembly and looks up
 * each of their paths in a fresh copy of the templates they name. One theory case runs per
 * declaring type, so a failure names the behaviour concerned. A separate test feeds the same
 * checker deliberately broken tables to show that it reports each kind of mismatch.
 */
using System.Reflection;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests;

/// <summary>
/// The children behaviours look up by path are where their templates put them: every table a behaviour declares
/// is held to the real templates, so renaming a child in a template fails here instead of doing nothing in play.
/// </summary>
public sealed class TemplateChildrenTests
{
    /// <summary>Every behaviour's declared tables, by the behaviour's name.</summary>
    static Dictionary<string, ChildTable[]> Declared() =>
        typeof(GloomkeepGame).Assembly.GetTypes()
            .SelectMany(t => t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(p => p.PropertyType == typeof(ChildTable[]))
                .Select(p => (Owner: t.Name, Tables: (ChildTable[])p.GetValue(null)!)))
            .ToDictionary(d => d.Owner, d => d.Tables);

    /// <summary>
    /// Ordinal order keeps the case list the same on any machine. Declared is keyed by the type's
    /// short name, so two such properties under one name make it throw while the cases are being
    /// listed.
    /// </summary>
    public static TheoryData<string> Owners => new(Declared().Keys.Order(StringComparer.Ordinal));

    /// <summary>Each path of the tables missing from a template (or lacking the component taken from it), in words.</summary>
    static List<string> Missing(Runtime runtime, IEnumerable<ChildTable> tables)
    {
        var problems = new List<string>();
        foreach (var table in tables)
            foreach (string template in table.Templates)
            {
                // The copy is made inactive because only its structure is inspected.
                var root = runtime.Instantiate(template, startInactive: true);
                if (table.Under(root) is { } under)
                {
                    foreach (var path in table.Paths)
                    {
                        // A missing child is reported first, and its component is checked only if
                        // the child exists, so one path yields at most one problem.
                        if (path.Find(under) is not { } child) problems.Add($"\"{template}\": no \"{path}\" below \"{under.Name}\"");
                        else if (path.Component is { } type && !child.Components.Any(type.IsInstanceOfType))
                            problems.Add($"\"{template}\": \"{path}\" below \"{under.Name}\" has no {type.Name}");
                    }
                }
                else
                {
                    // Without the starting object no path can be tried, so a single problem stands
                    // for all the paths of the table.
                    problems.Add($"\"{template}\": the object the lookups start from is missing");
                }
                // Removes the copy before the next template is built, so copies do not gather in
                // the scene.
                root.Destroy();
            }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void Every_child_a_behaviour_looks_up_is_in_the_template_it_is_given(string owner)
    {
        using var game = new GameHarness();
        var tables = Declared()[owner];

        // A behaviour whose tables hold no paths would otherwise pass without anything having been
        // checked.
        Assert.NotEmpty(tables.SelectMany(t => t.Paths));
        Assert.Empty(Missing(game.Runtime, tables));
    }

    [Fact]
    public void A_renamed_child_a_missing_component_and_a_missing_start_are_each_reported()
    {
        using var game = new GameHarness();
        game.Runtime.Resources.RegisterTemplate("Prefabs/Test/Card", new Template("Card", root =>
        {
            new SceneObject("btn-buy", new SceneObject("Container-1", root));
            new SceneObject("Text", root);
        }));
        // The first table mixes a correct path with a misspelled one, so the test also shows that
        // a path that exists is not reported. The second finds its child but not the label on it,
        // and the third starts from a container the card lacks.
        var tables = new[]
        {
            new ChildTable("Prefabs/Test/Card", ChildTable.Root, new ChildPath("Container-1/btn-buy"), new ChildPath("Container-1/btn-by")),
            new ChildTable("Prefabs/Test/Card", ChildTable.Root, new ChildPath<TextLabel>("Text")),
            new ChildTable("Prefabs/Test/Card", root => root.Find("Container-2"), new ChildPath("btn-buy")),
        };

        // The problems come in the order of the tables. The root is called Card(Clone) because the
        // checker works on an instantiated copy.
        Assert.Equal(
            [
                "\"Prefabs/Test/Card\": no \"Container-1/btn-by\" below \"Card(Clone)\"",
                "\"Prefabs/Test/Card\": \"Text\" below \"Card(Clone)\" has no TextLabel",
                "\"Prefabs/Test/Card\": the object the lookups start from is missing",
            ],
            Missing(game.Runtime, tables));
    }
}
