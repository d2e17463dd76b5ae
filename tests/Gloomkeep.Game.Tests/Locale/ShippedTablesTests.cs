/*
 * Holds the shipped translation tables against one another and against the labels on the game's
 * screens. ShippedTables gives the languages and their entries as id and text;
 * ScreenTexts.CollectAll gives the labels, gathered once and shared by the tests here. Some tests
 * compare a language's table with the English one, others compare the English table with the
 * screens in both directions. Ids that code looks up without a label stand in UsedInCode, and a
 * new lookup of that kind must be added there or its entry counts as unused.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Gloomkeep.Game.Tests.Localization;

public sealed partial class ShippedTablesTests
{
    /// <summary>
    /// A run of # is one placeholder, so "##" and "###" differ; braces may be empty or hold word
    /// characters, as in {} or {0}.
    /// </summary>
    [GeneratedRegex(@"#+|\{\w*\}")]
    private static partial Regex Placeholder();

    static readonly List<ScreenLabel> Labels = ScreenTexts.CollectAll();

    /// <summary>
    /// A label without a text id has an empty Id and drops out here; the test for bare labels reads
    /// Labels itself.
    /// </summary>
    static IEnumerable<ScreenLabel> Localized => Labels.Where(l => l.Id.Length > 0);

    [Fact]
    public void Every_shipped_language_has_a_table_and_every_table_a_language()
    {
        // Both sides are sorted because GetFiles promises no order. Two languages sharing a file
        // would list its path twice and fail.
        var expected = ShippedTables.Languages(out _).Select(l => ShippedTables.FileOf(l.languageLocale)).Order();
        Assert.Equal(expected, Directory.GetFiles(ShippedTables.Folder, "strings-*.xml").Order());
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Codes), MemberType = typeof(ShippedTables))]
    public void Each_table_reads_in_the_game_and_has_the_English_ids_once_each_and_no_empty_entry(string code)
    {
        // The harness lives for this one parse and is gone before the entries are read below. The
        // path takes the code in capitals, so "en" asks for a table ending in EN.
        using (new Testing.EngineHarness())
            Assert.NotNull(XMLParser.ParseXML(LocaleManager.TablePathPrefix + code.ToUpperInvariant(), XMLParser.FileLocation.ApplicationResource, false, "None"));
        var entries = ShippedTables.Entries(code);
        var english = ShippedTables.Entries("en").Select(e => e.Id).Order();

        Assert.All(entries, e => Assert.False(e.Id.Length == 0, $"an entry without a name (\"{e.Text}\")"));
        Assert.All(entries, e => Assert.False(e.Text.Length == 0, $"\"{e.Id}\" is empty"));
        Assert.Empty(entries.GroupBy(e => e.Id).Where(g => g.Count() > 1).Select(g => g.Key));
        // Sorted lists are compared, so entries may stand in a different order in the file, but a
        // missing or extra id fails.
        Assert.Equal(english, entries.Select(e => e.Id).Order());
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Codes), MemberType = typeof(ShippedTables))]
    public void Translations_keep_the_placeholders_and_the_blanks_of_the_English_text(string code)
    {
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        var wrong = new List<string>();
        foreach (var (id, text) in ShippedTables.Entries(code))
        {
            // Ids unknown to the English table are passed over here; the comparison of id lists
            // above reports them.
            if (!english.TryGetValue(id, out var source)) continue;
            bool placeholders = Placeholders(source).SequenceEqual(Placeholders(text));
            // Both texts must be the marker or neither: a marker against "Play" is wrong whichever
            // side it is on.
            bool blank = (source == LocalizationExtention.EmptyMarker) == (text == LocalizationExtention.EmptyMarker);
            if (!placeholders || !blank) wrong.Add($"{id}: \"{text}\" against \"{source}\"");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Sorting lets a translation move its placeholders: "{0} of ###" and "### / {0}" give the same
    /// list, while dropping or repeating one does not.
    /// </summary>
    static IEnumerable<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).Order();

    [Theory]
    [MemberData(nameof(ShippedTables.Codes), MemberType = typeof(ShippedTables))]
    public void Every_text_id_a_screen_uses_has_an_entry_in_every_table(string code)
    {
        var ids = ShippedTables.Entries(code).Where(e => e.Text.Length > 0).Select(e => e.Id).ToHashSet();

        Assert.Empty(Localized.Where(l => !ids.Contains(l.Id)).Select(l => $"{l.Id} ({l})"));
    }

    [Fact]
    public void The_English_table_holds_each_screen_text_as_the_screen_authors_wrote_it()
    {
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        var missing = new StringBuilder();
        var differing = new List<string>();
        // Several labels may share an id, but the table has one text for it. The labels are
        // therefore held against the first of their group, and that one against the table.
        foreach (var group in Localized.GroupBy(l => l.Id))
        {
            var first = group.First();
            foreach (var other in group.Where(l => l.AsEntry != first.AsEntry))
                differing.Add($"{group.Key} is \"{first.AsEntry}\" on {first} but \"{other.AsEntry}\" on {other}");
            // Collected as finished XML lines, escaped so that a text with & or < can be pasted
            // into the table.
            if (!english.TryGetValue(group.Key, out var entry))
                missing.AppendLine($"  <string name=\"{group.Key}\">{System.Security.SecurityElement.Escape(first.AsEntry)}</string>");
            else if (entry != first.AsEntry)
                differing.Add($"{group.Key} reads \"{entry}\" in the table but \"{first.AsEntry}\" on {first}");
        }

        Assert.True(missing.Length == 0, "Entries to add to strings-EN.xml:\n" + missing);
        Assert.Empty(differing);
    }

    [Fact]
    public void Every_English_entry_is_used_by_some_screen()
    {
        var used = Localized.Select(l => l.Id).Concat(UsedInCode).ToHashSet();
        var unused = ShippedTables.Entries("en").Select(e => e.Id).Where(id => !used.Contains(id)).ToList();

        Assert.Empty(unused);
    }

    [Fact]
    public void Every_label_a_screen_shows_as_written_carries_a_text_id()
    {
        // Text without a letter, such as "12", needs no translation and passes. The exceptions are
        // keyed by screen, slash and path within the screen.
        var bare = Labels.Where(l => l.Id.Length == 0 && !l.FilledByCode && !WrittenByCodeAtPath.Contains(l.Screen + "/" + l.Path)
            && l.Authored.Any(char.IsLetter));

        Assert.Empty(bare.Select(l => l.ToString()));
    }

    [Fact]
    public void No_label_the_code_writes_carries_a_text_id_that_a_language_change_would_write_over_it_with()
    {
        // Ids in UsedInCode pass, since code looks those texts up itself.
        Assert.Empty(Localized.Where(l => l.FilledByCode && !UsedInCode.Contains(l.Id)).Select(l => $"{l.Id} ({l})"));
    }

    // Labels a screen's code finds by their path and writes ("Level-" + n), rather than holding them in a field.
    static readonly HashSet<string> WrittenByCodeAtPath = new(StringComparer.Ordinal) { "MainScreen/Unlock/Text" };

    // Ids that code looks up rather than carrying them on a label: the fixed ones (the language button's caption
    // and the alert of a level that cannot be opened among them), one description per packaged goal
    // ("goal.<id>"), one text per shipped reminder, the notices about saved progress, the house ads' texts,
    // which the host draws, and the sections of the privacy policy and the terms.
    internal static readonly HashSet<string> UsedInCode = PackagedGoalIds().Select(id => TextIds.GoalPrefix + id)
        .Concat(TextIds.Fixed)
        .Concat(NotificationManager.DefaultMessages().Select(m => m.TextId))
        .Concat(Enum.GetValues<Engine.Platform.SaveProblemKind>().Select(SaveNotice.TextId))
        .Concat(Content.Hosting.HouseAdTexts.All.Select(t => t.Id))
        .Concat(GameDocument.All.SelectMany(d => d.TextIds))
        .ToHashSet(StringComparer.Ordinal);

    internal static IEnumerable<string> PackagedGoalIds() =>
        System.Xml.Linq.XDocument.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "Xmls", "Goals", "Goals.xml"))
            .Root!.Elements().Select(e => (string)e.Attribute("id")!);

    [Fact]
    public void Every_packaged_goal_has_a_description_with_its_target_in_every_table()
    {
        foreach (var code in ShippedTables.Languages(out _).Select(l => l.languageLocale))
        {
            var entries = ShippedTables.Entries(code).ToDictionary(e => e.Id, e => e.Text);
            foreach (var id in PackagedGoalIds())
            {
                Assert.True(entries.TryGetValue("goal." + id, out var text), $"{code} has no goal.{id}");
                // The target's slot must survive translation; a description with the number typed
                // in fails.
                Assert.Contains("###", text);
            }
        }
    }
}
