/*
 * Runs the complete game on real files in a temporary folder and looks at what survives damage,
 * failing writes and a reset. A test normally writes a good save with SaveWorthKeeping, spoils or
 * extends it, and then calls AtMenu, which launches the game and steps it to the main menu. What
 * the game holds is read from the static Constants and GoalsManager.Instance, and what the player
 * is told from the SaveNotice strip. What is on disk is read back separately, so that an assertion
 * does not take memory for a saved file.
 */
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Data;

/// <summary>
/// The whole game on a data folder on disk, laid out as the desktop keeps it, with a save worth keeping in it:
/// 4321 coins at level 17, goals 1 and 2 part done. Each test damages it, or the disk under it, and starts the game.
/// </summary>
public sealed class SavedFilesOnDiskTests : IDisposable
{
    const string Strip = "Persistent/OverlayCanvas/SaveNotice/Strip";

    readonly string dir = Directory.CreateTempSubdirectory("gloomkeep-disk-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The preferences lie beside this folder and the goals inside it, so either can be lost or
    /// blocked without the other.
    /// </summary>
    string Data => Path.Combine(dir, "data");
    string PrefsFile => Path.Combine(dir, "preferences.json");
    string GoalsFile => Path.Combine(Data, GoalsManager.PersistentFileName);

    /// <summary>
    /// The tests insert entries by replacing a quoted key in this text, so each of these keys must
    /// occur once.
    /// </summary>
    static readonly string GoodPrefs = """
        {
          "CurrentLevel": {"type": "int", "value": 17},
          "PrivacyAccepted": {"type": "int", "value": 1},
          "TotalCoins": {"type": "int", "value": 4321}
        }
        """;

    static string Goal(int id, string type, int userCount, int count) =>
        $"<Goal id=\"{id}\" desc=\"goal {id}\" count=\"{count}\" usercount=\"{userCount}\" type=\"{type}\" rewards=\"150\" />";

    static readonly string GoodGoals = "<Goals>" + Goal(1, "Collect", 7, 15) + Goal(2, "Complete", 2, 5) + Goal(3, "Ad", 0, 1) + "</Goals>";

    void SaveWorthKeeping()
    {
        // This also works when the data folder is already a link to another one; the goals then
        // land in the link's target.
        Directory.CreateDirectory(Data);
        File.WriteAllText(PrefsFile, GoodPrefs);
        File.WriteAllText(GoalsFile, GoodGoals);
    }

    GameHarness AtMenu()
    {
        // Logged errors are allowed here, so a test that expects none, or just one, has to check
        // h.Errors itself.
        var h = new GameHarness(dataDir: dir) { AllowLoggedErrors = true };
        // A damaged preferences file loses the consent with the rest; the player gives it again.
        h.WithConsent();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Puts the state in one line to compare, a goal being id:done/target: 7 of 15 for goal 1 reads
    /// "1:7/15".
    /// </summary>
    static string Progress() =>
        $"{Constants.TotalCoins} coins, level {Constants.CurrentLevel}, goals "
        + string.Join(" ", GoalsManager.Instance!.lstcurrentGoals.Select(g => $"{g.id}:{g.userCount}/{g.count}"));

    /// <summary>
    /// The three possible outcomes. Lost preferences give a fresh install's 1000 coins at level 1
    /// but keep the goals; a lost goal file gives the same three goals from the packaged list with
    /// nothing done.
    /// </summary>
    const string Kept = "4321 coins, level 17, goals 1:7/15 2:2/5 3:0/1";
    const string PrefsLost = "1000 coins, level 1, goals 1:7/15 2:2/5 3:0/1";
    const string GoalsLost = "4321 coins, level 17, goals 1:0/15 2:0/5 3:0/1";

    /// <summary>
    /// EF BB BF is the UTF-8 byte-order mark. It is added by hand because GetBytes does not write
    /// one.
    /// </summary>
    static byte[] Bom(string text) => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];

    /// <summary>
    /// The first text is also what Damage acts on, so the two must change together. For the
    /// reminders and events, false means that the player is not told, though a warning is still
    /// logged.
    /// </summary>
    public static TheoryData<string, string, bool> Damages => new()
    {
        // what is damaged, what the game then holds, whether it warns and tells the player
        { "a float of 1e39 in the preferences", Kept, true },
        { "NaN in the preferences", Kept, true },
        { "a bad goal row", Kept, true }, // goal 3's place goes to the next packaged goal not shown: goal 3
        { "a byte-order mark on both files", Kept, false },
        { "the preferences as a named pipe", PrefsLost, true },
        { "the preferences as a link to /dev/zero", PrefsLost, true },
        { "the preferences over 1 MB", PrefsLost, true },
        { "the goal file as a named pipe", GoalsLost, true },
        { "the goal file as a link to /dev/zero", GoalsLost, true },
        { "the goal file nested 100,000 deep", GoalsLost, true },
        { "the reminders as a named pipe", Kept, false },
        { "the events as a named pipe", Kept, false },
    };

    void Damage(string what)
    {
        switch (what)
        {
            case "a float of 1e39 in the preferences":
                // 1e39 is beyond the largest float, about 3.4e38. The bad entry is an extra one,
                // so coins and level must come through whole.
                File.WriteAllText(PrefsFile, GoodPrefs.Replace("\"TotalCoins\"", "\"Volume\": {\"type\": \"float\", \"value\": 1e39},\n  \"TotalCoins\""));
                break;
            case "NaN in the preferences":
                File.WriteAllText(PrefsFile, GoodPrefs.Replace("\"TotalCoins\"", "\"Volume\": {\"type\": \"float\", \"value\": \"NaN\"},\n  \"TotalCoins\""));
                break;
            case "a bad goal row":
                // Only the type is wrong: no goal kind is called Hoard. The other two rows must
                // keep their progress.
                File.WriteAllText(GoalsFile, GoodGoals.Replace(Goal(3, "Ad", 0, 1), Goal(3, "Hoard", 0, 1)));
                break;
            case "a byte-order mark on both files":
                File.WriteAllBytes(PrefsFile, Bom(GoodPrefs));
                File.WriteAllBytes(GoalsFile, Bom(GoodGoals));
                break;
            case "the goal file nested 100,000 deep":
                // The tags balance, so the file is well-formed and its depth alone is the trouble.
                File.WriteAllText(GoalsFile, string.Concat(Enumerable.Repeat("<Goals>", 100_000)) + string.Concat(Enumerable.Repeat("</Goals>", 100_000)));
                break;
            default:
                // "the goal file as a named pipe" splits into "the goal file", which picks the
                // path, and "named pipe", which picks what to put there.
                string[] parts = what.Split(" as a ", 2);
                string path = parts[0] switch
                {
                    "the preferences" => PrefsFile,
                    "the goal file" => GoalsFile,
                    "the reminders" => Path.Combine(Data, "notifications.json"),
                    _ => Path.Combine(Data, "analytics", "events.jsonl"),
                };
                // The analytics folder is not part of the good save and has to be made first.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Delete(path);
                OddFile.Make(path, what.EndsWith("over 1 MB") ? "over 1 MB" : parts.Length > 1 && parts[1] == "named pipe" ? "named pipe" : "link to /dev/zero");
                break;
        }
        if (what == "the preferences over 1 MB") OddFile.Make(PrefsFile, "over 1 MB");
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_starts_the_game_to_the_menu_with_a_warning_and_loses_no_more_than_it_held(string what, string holds, bool told)
    {
        SaveWorthKeeping();
        if (what == "the preferences over 1 MB") File.Delete(PrefsFile);
        Damage(what);

        // Reaching the menu is itself a check: opening a pipe that has no writer blocks, and
        // /dev/zero has no end, so a plain read of either would hang the start.
        using var h = AtMenu();

        Assert.True(Progress() == holds, $"{what}: {Progress()}");
        var warnings = h.Log.Where(e => e.Level == LogLevel.Warning).ToList();
        // The greater-than binds before the equality, so two truth values are compared: there must
        // be warnings when they are expected and none when they are not.
        Assert.True(warnings.Count > 0 == (told || what.StartsWith("the reminders") || what.StartsWith("the events")), $"{what}: {warnings.Count} warnings");
        Assert.Empty(h.Errors);
        Assert.Equal(told, h.Find(Strip)!.ActiveSelf);
        if (told) Assert.Equal("Saved progress was damaged: what could be read was kept", h.Text(Strip + "/Text"));

        // Whatever was wrong, the next save writes a whole file again.
        PowersManager.Instance!.UpdateCoins(1);
        // A new reader on the same file shows what was really written, not what the running game
        // remembers.
        Assert.Equal(Constants.TotalCoins, new JsonFilePreferences(PrefsFile, new Log()).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_save_that_fails_is_told_once_in_the_player_s_language_and_the_next_save_writes_it()
    {
        SaveWorthKeeping();
        // The language is saved before the launch, so the notice below must come out in German.
        File.WriteAllText(PrefsFile, GoodPrefs.Replace("\"PrivacyAccepted\"", "\"CurrentLanguage\": {\"type\": \"string\", \"value\": \"German\"},\n  \"PrivacyAccepted\""));
        using var h = AtMenu();
        var strip = h.Find(Strip)!;
        Assert.False(strip.ActiveSelf);

        // The callback runs at the write steps and fails the half-written ones as a full disk
        // would, with code 28 for no space left. Leaving the using block lets writes succeed
        // again.
        using (WriteSteps.Watch(step => { if (step.EndsWith("half written")) throw new IOException("No space left on device", 28); }))
        {
            PowersManager.Instance!.UpdateCoins(10);
            h.Step();
            Assert.True(strip.ActiveSelf);
            Assert.Equal("Fortschritt konnte nicht gespeichert werden: Der Datenträger ist voll", h.Text(Strip + "/Text"));
            // One second more than the strip is shown for, so that it has gone before the next
            // failure and a second notice would be seen.
            h.Advance(SaveNotice.ShowSeconds + 1f);
            Assert.False(strip.ActiveSelf);

            PowersManager.Instance!.UpdateCoins(10);
            GoalsManager.Instance!.UpdateGoal(1, GoalType.Collect, true);
            h.Step();
            Assert.False(strip.ActiveSelf); // told once for the run of failures
        }
        // Memory stands at 4341, but the file still has the old 4321: a write that fails halfway
        // must leave the previous file whole.
        Assert.Equal(4321, new JsonFilePreferences(PrefsFile, new Log()).GetInt("TotalCoins"));
        Assert.Single(h.Errors);

        PowersManager.Instance!.UpdateCoins(1);
        // 4321 + 10 + 10 + 1 = 4342, so the coins of the failed saves are not lost. UpdateCoins is
        // the sole call since writing works again, yet the goal file must now have 7 + 1 = 8 too.
        Assert.Equal(4342, new JsonFilePreferences(PrefsFile, new Log()).GetInt("TotalCoins"));
        Assert.Contains("usercount=\"8\"", File.ReadAllText(GoalsFile));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_and_the_game_plays_on()
    {
        SaveWorthKeeping();
        using var h = AtMenu();
        // With a plain file in the folder's place, nothing can be created under that path. The
        // preferences lie outside it and are unaffected.
        Directory.Delete(Data, recursive: true);
        File.WriteAllText(Data, "a file where the folder should be");

        GoalsManager.Instance!.UpdateGoal(3, GoalType.Collect, true);
        h.Step();

        // No language is saved here, so the text is English, and it is the general one rather than
        // that for a full disk.
        Assert.Equal("Progress could not be saved", h.Text(Strip + "/Text"));
        // 7 + 3 = 10: the progress counts in memory although it could not be saved, and a level
        // can still be started.
        Assert.Equal(10f, GoalsManager.Instance!.lstcurrentGoals[0].userCount);
        h.ClickButton("MainScreen/Play");
        h.StepUntilTop("GameplayHUD");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_deletes_the_game_s_files_with_their_copies_and_keeps_the_player_s_own_also_through_a_link(bool linked)
    {
        if (linked)
        {
            // The link is made before the save is written, so the game's files end up in
            // "elsewhere" and are reached through "data".
            string real = Path.Combine(dir, "elsewhere");
            Directory.CreateDirectory(real);
            Directory.CreateSymbolicLink(Data, real);
        }
        SaveWorthKeeping();
        string Put(string relative)
        {
            string path = Path.Combine(dir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
            return path;
        }
        // None of these names belongs to the game, whether in the data folder, below it or beside
        // the preferences. The copies on the next line all start with the name of a game file and
        // end in .corrupt or .tmp.
        var theirs = new[] { Put("data/my-notes.txt"), Put("data/nested/keep.txt"), Put("notes-beside.txt") };
        var copies = new[] { Put("preferences.json.corrupt"), Put("preferences.json.20261223-103000-000.corrupt"), Put("preferences.json.999999999.tmp"),
            Put("data/Goals.xml.20261223-103000-000.corrupt"), Put("data/Goals.xml.999999999.tmp") };
        using var h = AtMenu();
        // Losing the focus makes the game write both files. The two checks below make sure they
        // exist, or their deletion would prove nothing.
        h.Runtime.NotifyApplicationFocus(false); // reminders and events are on disk too
        h.Runtime.NotifyApplicationFocus(true);
        Assert.True(File.Exists(Path.Combine(Data, "notifications.json")));
        Assert.True(File.Exists(Path.Combine(Data, "analytics", "events.jsonl")));

        h.ClickButton("MainScreen/Settings");
        h.StepUntilTop("SettingsScreen");
        h.Advance(0.5f);
        h.ClickButton("SettingsScreen/MainPanel/btn-reset");
        h.StepUntilTop("ResetScreen");
        h.Advance(0.5f);
        h.ClickButton("ResetScreen/MainPanel/btn-delete");
        h.Advance(1f);

        Assert.All(theirs, path => Assert.True(File.Exists(path), path));
        Assert.All(copies, path => Assert.False(File.Exists(path), path));
        // The whole tree is compared, not just the known names, so a leftover file or an emptied
        // analytics folder fails as well.
        string[] left = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(dir, p)).Order().ToArray();
        Assert.Equal(Expected(linked).Order(), left);
        // LinkTarget is null for a real folder, so this shows that the reset emptied the linked
        // folder without removing or replacing the link.
        Assert.Equal(linked, new DirectoryInfo(Data).LinkTarget is not null);
    }

    /// <summary>
    /// The listing follows the link, so with one in place the kept files appear twice, under "data"
    /// and under "elsewhere". Folders count as entries of their own.
    /// </summary>
    static string[] Expected(bool linked) => linked
        ? ["data", "data/my-notes.txt", "data/nested", "data/nested/keep.txt", "elsewhere", "elsewhere/my-notes.txt", "elsewhere/nested", "elsewhere/nested/keep.txt", "notes-beside.txt"]
        : ["data", "data/my-notes.txt", "data/nested", "data/nested/keep.txt", "notes-beside.txt"];
}
