/*
 * Checks the data files packaged with the game, first as shipped and then with one of them
 * replaced by a broken text. The check itself is PackagedData.Verify, which returns quietly on
 * good data and otherwise throws InvalidDataException, its message holding a heading line and then
 * a line for each fault. Other tests read the same files through XMLParser.ParseXML and
 * GoalsManager.ReadGoalRows, the way the game does, so that what the check accepts is also what
 * the reader understands. A replacement is put in place with h.Package before Verify or the reader
 * runs.
 */
using System.Xml.Linq;

namespace Gloomkeep.Game.Tests.Data;

public sealed class PackagedDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a file packaged by one case
    /// stays in that case's harness.
    /// </summary>
    readonly DataHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_shipped_data_passes_the_start_up_check()
    {
        // Verify reports by throwing, so returning at all is the pass and no assertion is needed.
        PackagedData.Verify(h.Runtime);
    }

    [Fact]
    public void The_shipped_goal_list_has_ten_or_more_goals_of_every_kind_whose_texts_show_the_target()
    {
        var goals = XMLParser.ParseXML(GoalsManager.PackagedListPath, XMLParser.FileLocation.ApplicationResource, false, "None")!.Root!.Elements().ToList();

        Assert.True(goals.Count >= 10);
        // Both sides are sorted because Distinct keeps file order. The comparison fails for a kind
        // without a goal as well as for a type that GoalType lacks.
        Assert.Equal(Enum.GetNames<GoalType>().Order(), goals.Select(g => g.Attribute("type")!.Value).Distinct().Order());
        Assert.All(goals, g => Assert.Contains("###", g.Attribute("desc")!.Value));
        // The bounds are inclusive, and int.Parse throws on a reward that is not a whole number.
        Assert.All(goals, g => Assert.InRange(int.Parse(g.Attribute("rewards")!.Value), 50, 500));
    }

    /// <summary>
    /// Each row gives a path, the text to package there and a fragment of the expected message. A
    /// text may hold one fault only, as the test accepts a single fault line: upgrade ids 1 and 3,
    /// for instance, break just the rule on steps.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { PowersManager.CatalogPath, "<Players><Player id=\"1\"", "well-formed" },
        { PowersManager.CatalogPath, "<Players><Player id=\"1\" upgradeid=\"1\" speed=\"5\" /></Players>", "\"value\"" },
        { PowersManager.CatalogPath, "<Players><Player id=\"1\" upgradeid=\"1\" speed=\"five\" value=\"10\" /></Players>", "not an integer" },
        { PowersManager.CatalogPath, "<Players><Player id=\"1\" upgradeid=\"1\" speed=\"5\" value=\"10\" /><Player id=\"1\" upgradeid=\"3\" speed=\"9\" value=\"20\" /></Players>", "steps" },
        { PowersManager.CatalogPath, "<Players />", "no Player" },
        { GoalsManager.PackagedListPath, "<Goals><Goal id=\"1\" desc=\"a\" count=\"1\" usercount=\"0\" type=\"Ad\" rewards=\"5\" /></Goals>", "at least 4" },
        { GoalsManager.PackagedListPath, FourGoals.Replace("id=\"4\"", "id=\"1\""), "repeats the id 1" },
        { GoalsManager.PackagedListPath, FourGoals.Replace("type=\"Open\"", "type=\"Hoard\""), "Hoard" },
        { GoalsManager.PackagedListPath, FourGoals.Replace("rewards=\"30\"", "rewards=\"lots\""), "not an integer" },
        { GoalsManager.PackagedListPath, FourGoals.Replace("count=\"5\"", "count=\"0\""), "positive" },
        // Packaged numbers are in the invariant form: no decimal comma, no grouping.
        { GoalsManager.PackagedListPath, FourGoals.Replace("count=\"5\"", "count=\"2,5\""), "\"count\" is not a number" },
        { PowersManager.CatalogPath, "<Players><Player id=\"1\" upgradeid=\"1\" speed=\"5\" value=\"1,000\" /></Players>", "not an integer" },
        { Constants.StoreSettingsPath, "{ \"storeUrl\": ", "JSON" },
        { Constants.StoreSettingsPath, "{ \"storeUrl\": \"ftp://example.com\" }", "http" },
    };

    /// <summary>
    /// The smallest list that passes, with one goal of each kind. The rows above alter it by text
    /// replacement, so the replaced pieces must stay unique: count="5" would also match inside a
    /// usercount="5".
    /// </summary>
    const string FourGoals = """
        <Goals>
          <Goal id="1" desc="a" count="5" usercount="0" type="Collect" rewards="10" />
          <Goal id="2" desc="b" count="2" usercount="0" type="Complete" rewards="20" />
          <Goal id="3" desc="c" count="1" usercount="0" type="Open" rewards="30" />
          <Goal id="4" desc="d" count="1" usercount="0" type="Ad" rewards="40" />
        </Goals>
        """;

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_packaged_file_fails_the_check_with_its_name_and_the_fault(string path, string content, string fault)
    {
        h.Package(path, content);

        var error = Assert.Throws<InvalidDataException>(() => PackagedData.Verify(h.Runtime));

        // The heading line is skipped. Single fails when the fault goes unnoticed and also when it
        // brings a second, knock-on line.
        var line = Assert.Single(error.Message.Split('\n').Skip(1));
        Assert.Contains($"\"{path}\"", line);
        Assert.Contains(fault, line);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void What_passes_the_check_is_read_with_the_same_numbers_in_every_culture(string culture) => Culture.Run(culture, () =>
    {
        // In German the point groups digits, so a reader using the current culture would take
        // "2.5" as 25.
        h.Package(GoalsManager.PackagedListPath, FourGoals.Replace("count=\"5\"", "count=\"2.5\"").Replace("rewards=\"10\"", "rewards=\"1000\""));

        PackagedData.Verify(h.Runtime);

        var document = XMLParser.ParseXML(GoalsManager.PackagedListPath, XMLParser.FileLocation.ApplicationResource, false, "None")!;
        var first = GoalsManager.ReadGoalRows(document, new List<string>())[0].row;
        Assert.Equal((2.5f, 1000), (first.count, first.rewards));
    });

    [Fact]
    public void Missing_packaged_files_are_each_named()
    {
        // The data folder holds no packaged files, so all three lookups miss. They must appear in
        // one message, which means Verify may not stop at the first fault.
        h.Runtime.Resources.RootFolder = h.DataFolder;

        var error = Assert.Throws<InvalidDataException>(() => PackagedData.Verify(h.Runtime));

        Assert.All(new[] { PowersManager.CatalogPath, GoalsManager.PackagedListPath, Constants.StoreSettingsPath },
            path => Assert.Contains($"\"{path}\": the file is missing", error.Message));
    }

    [Fact]
    public void The_shipped_files_parse_as_they_are_read_at_run_time()
    {
        // The packaged files are read with the same hardened reader as saved ones; a declaration or comment in
        // them must not trip it.
        Assert.IsType<XDocument>(XMLParser.ParseXML(PowersManager.CatalogPath, XMLParser.FileLocation.ApplicationResource, false, "None"));
        Assert.IsType<XDocument>(XMLParser.ParseXML(GoalsManager.PackagedListPath, XMLParser.FileLocation.ApplicationResource, false, "None"));
    }
}
