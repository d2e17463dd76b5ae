/*
 * Checks the string tables from two directions: by comparing ids, placeholders and the host's
 * fallback English with the table entries, and by walking through the running game in an invented
 * language. For the walk, InPseudo registers the table built by PseudoTable and stores the
 * language as the player's choice before the game is launched. One Seen gathers what each stop
 * shows, so a single run reports the offending texts together at the end. The walk is one long
 * sequence in which each step starts from the screen the step before left open, so steps cannot be
 * moved or removed on their own.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Localization;

/// <summary>
/// Every text the game builds for display comes from the string tables. The ids the code uses are entries of every
/// table; and played in a made-up language whose every entry is wrapped in ⟦ ⟧, the screens, the world texts and the
/// reminders show nothing but wrapped text, numbers and signs, so no English is left that a table does not hold.
/// </summary>
public sealed partial class CodeTextSweepTests
{
    /// <summary>
    /// Serves both as the locale's name and as the stored preference; the two must match for the
    /// language to be picked at launch.
    /// </summary>
    const string Pseudo = "Pseudo";

    [Theory]
    [MemberData(nameof(ShippedTables.Codes), MemberType = typeof(ShippedTables))]
    public void Every_text_the_code_writes_is_in_the_table_with_the_English_placeholders(string code)
    {
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        // Keeps the first text of a repeated id, where a plain ToDictionary would throw and hide
        // the other findings. The English table above has no such grouping, so a repeated id there
        // stops the test.
        var table = ShippedTables.Entries(code).GroupBy(e => e.Id).ToDictionary(g => g.Key, g => g.First().Text);

        // Collected rather than asserted one by one, so a failure names the whole set of bad ids,
        // in a stable ordinal order.
        var problems = new List<string>();
        foreach (string id in ShippedTablesTests.UsedInCode.Order(StringComparer.Ordinal))
        {
            // The order of the branches matters: source is only set once the English lookup
            // succeeds. An empty translation counts as missing, while a text such as "@" passes if
            // the English entry has no placeholders either.
            if (!english.TryGetValue(id, out var source)) problems.Add($"{id} is not in the English table");
            else if (!table.TryGetValue(id, out var text) || text.Length == 0) problems.Add($"{id} is missing");
            else if (!PlaceholdersOf(source).SequenceEqual(PlaceholdersOf(text))) problems.Add($"{id}: \"{text}\" has not the placeholders of \"{source}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_English_the_host_falls_back_on_is_the_English_table_word_for_word()
    {
        var english = ShippedTables.Entries("en").ToDictionary(e => e.Id, e => e.Text);
        var reminders = NotificationManager.DefaultMessages().Select(m => (Id: m.TextId, English: m.Message));

        // An id absent from the table yields null here, so it fails the comparison instead of
        // throwing.
        foreach (var (id, text) in Content.Hosting.HouseAdTexts.All.Concat(reminders))
            Assert.Equal(text, english.GetValueOrDefault(id));
    }

    /// <summary>
    /// Matches a run of # as one placeholder, and a name in braces: "### keys of ###" gives two
    /// matches, "{coins} coins for {who}" gives {coins} and {who}.
    /// </summary>
    [GeneratedRegex(@"#+|\{\w*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted so that a translation may reorder its placeholders; repeats are kept, so dropping one
    /// of two "###" is still noticed.
    /// </summary>
    static IEnumerable<string> PlaceholdersOf(string text) => Placeholder().Matches(text).Select(m => m.Value).Order();

    /// <summary>
    /// The lazy match stops at the nearest closing bracket, so English between two wrapped pieces
    /// is not swallowed. When a wrapped value sits inside a wrapped text, as in "⟦Language:
    /// ⟦Pseudo⟧⟧", a lone "⟧" is left over, which is harmless because it is no letter. Singleline
    /// lets a piece span line breaks.
    /// </summary>
    [GeneratedRegex(@"⟦.*?⟧", RegexOptions.Singleline)]
    private static partial Regex Wrapped();

    /// <summary>The English table with every text wrapped; blanks ("@") stay blanks.</summary>
    static string PseudoTable()
    {
        var document = ShippedTables.Load("en");
        // The marker must stay bare, since wrapping it would turn a deliberate blank into visible
        // text.
        foreach (var entry in document.Descendants("string"))
            if (entry.Value != LocalizationExtention.EmptyMarker) entry.Value = "⟦" + entry.Value + "⟧";
        return document.ToString();
    }

    static GameHarness InPseudo()
    {
        var h = new GameHarness().WithConsent();
        var list = ShippedTables.Languages(out _);
        // Grouping starts at four digits with an apostrophe, a style that tells this language's
        // numbers apart: 45000 becomes 45'000.
        list.Add(new Locale(Pseudo, "⟦Pseudo⟧", "qps") { numberGroupSeparator = "'", numberGroupFrom = 4 });
        h.Runtime.Resources.Register(LocaleData.ResourcePath, new LocaleData { LocaleManagerData = list });
        // The table is registered under the upper-case form of the locale's code, "qps" becoming
        // "QPS".
        h.Runtime.Resources.Register(LocaleManager.TablePathPrefix + "QPS", PseudoTable());
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, Pseudo);
        return h;
    }

    sealed class Seen
    {
        public readonly List<string> Problems = new();
        /// <summary>
        /// Counts the texts examined, so that a walk which found nothing to look at cannot pass as
        /// clean.
        /// </summary>
        public int Checked;

        /// <summary>
        /// Examines the scene as it stands at this moment. Inactive objects and empty labels are
        /// skipped, so a screen has to be open and settled before the call.
        /// </summary>
        public void Look(GameHarness h, string stage)
        {
            foreach (var root in h.Runtime.Scenes.AllRoots())
                foreach (var obj in root.SelfAndDescendants().Where(o => o.ActiveInHierarchy))
                {
                    if (obj.GetComponent<TextLabel>() is { Text.Length: > 0 } label) Check(stage, PathOf(obj), label.Text);
                    if (obj.GetComponent<TextMesh>() is { Text.Length: > 0 } mesh) Check(stage, PathOf(obj), mesh.Text);
                }
        }

        /// <summary>
        /// Removes the wrapped pieces and objects to any letter that remains. "⟦Level⟧ 3" leaves "
        /// 3" and passes; "Level 3" leaves letters and is reported.
        /// </summary>
        public void Check(string stage, object where, string text)
        {
            Checked++;
            string rest = Wrapped().Replace(text, "");
            if (rest.Any(char.IsLetter)) Problems.Add($"{stage}: {where} shows \"{text}\"");
        }
    }

    /// <summary>
    /// Recurses up to the root, giving a path of the same shape as the ones used to find buttons.
    /// </summary>
    static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;

    [Fact]
    public void Played_in_a_made_up_language_every_screen_world_text_and_reminder_shows_only_table_texts()
    {
        using var h = InPseudo();
        var seen = new Seen();
        // Stored before launch; the main menu shows this amount and the shop upgrades are paid
        // from it.
        h.Preferences.SetInt("TotalCoins", 45000);
        h.AtMainMenu();
        // Confirms that the invented language was accepted before any text is judged by it.
        Assert.Equal(Pseudo, LocaleManager.Instance.currentLocale?.languageName);
        seen.Look(h, "main menu");
        // Large numbers are grouped the made-up way, so they are shown through the language too.
        Assert.Equal("45'000", h.Text("MainScreen/Coins/Text"));

        Assert.NotNull(h.ClickButton("MainScreen/Unlock"));
        h.StepUntilTop("UnlockScreen");
        h.Settle();
        seen.Look(h, "unlock");
        h.PressBack();
        h.Settle();

        Assert.NotNull(h.ClickButton("MainScreen/Settings"));
        h.StepUntilTop("SettingsScreen");
        h.Settle();
        seen.Look(h, "settings");
        Assert.NotNull(h.ClickButton("SettingsScreen/MainPanel/btn-sound"));
        Assert.NotNull(h.ClickButton("SettingsScreen/MainPanel/btn-music"));
        h.Settle();
        seen.Look(h, "settings, switched off");
        // Two of the buttons open the same DocumentScreen, which is why the stage name below
        // includes the button.
        foreach (var (button, screen) in new[] { ("btn-privacy", "DocumentScreen"), ("btn-terms", "DocumentScreen"), ("btn-reset", "ResetScreen") })
        {
            Assert.NotNull(h.ClickButton("SettingsScreen/MainPanel/" + button));
            h.StepUntilTop(screen);
            h.Settle();
            seen.Look(h, screen + " from " + button);
            h.PressBack();
            h.Settle();
        }
        Assert.NotNull(h.ClickButton("SettingsScreen/MainPanel/btn-share"));
        h.Settle();
        seen.Look(h, "share toast");
        h.PressBack();
        h.Settle();

        Assert.NotNull(h.ClickButton("MainScreen/Shop"));
        h.StepUntilTop("ShopScreen");
        h.Settle();
        seen.Look(h, "shop");
        const string card = "ShopScreen/RegularContainer/Container-";
        Assert.NotNull(h.ClickButton(card + "2/btn-select"));
        h.StepUntilTop("AlertScreen");
        h.Settle();
        seen.Look(h, "not bought alert");
        h.PressBack();
        h.Settle();
        // Every upgrade, to the end of the line, then the second character.
        for (int i = 0; i < 10 && h.Find(card + "1/btn-buy")?.ActiveInHierarchy == true; i++)
        {
            // Ends when the buy button disappears or after ten presses. Settling after each press
            // lets the loop condition read the button's new state.
            Assert.NotNull(h.ClickButton(card + "1/btn-buy"));
            h.Settle();
        }
        // Too little for the second character, so the press raises the shortfall alert; the larger
        // amount set further down lets the same button complete the purchase.
        Constants.TotalCoins = 100;
        Assert.NotNull(h.ClickButton(card + "2/btn-buy"));
        h.StepUntilTop("AlertScreen");
        h.Settle();
        seen.Look(h, "shortfall alert");
        h.PressBack();
        h.Settle();
        Constants.TotalCoins = 99999;
        Assert.NotNull(h.ClickButton(card + "2/btn-buy"));
        h.Settle();
        seen.Look(h, "shop, all bought");
        h.PressBack();
        h.StepUntilTop("MainScreen");
        h.Settle();

        Assert.NotNull(h.ClickButton("MainScreen/Play"));
        h.StepUntilTop("GameplayHUD");
        // Waits up to three seconds for the player's collider to be enabled, so that the key is
        // not tapped before the player is ready.
        h.StepUntil(() => PlayerController.Instance?.playerInstance?.GetComponent<Engine.Physics.CircleCollider>()?.Enabled == true, 3f, "the player");
        seen.Look(h, "level");
        // The tutorial's key, tapped and taken: its worth rises as a world text.
        var key = h.Runtime.FindObjectsOfType<Key>().First();
        var onScreen = h.Runtime.Rendering.MainCamera!.WorldToScreen(key.Object.Position);
        h.Click(new Vector2(onScreen.X, onScreen.Y));
        h.StepUntil(() => !key.IsAlive(), 10f, "the key taken");
        // The worth must still be on show here, otherwise the look that follows would miss the
        // text it is meant to cover.
        Assert.Contains(h.Runtime.FindObjectsOfType<TextMesh>(), t => t.Object.Name == "CoinsText");
        seen.Look(h, "key taken");

        // These overlays are opened directly instead of being reached through play, and each is
        // closed before the next so their texts are not mixed.
        foreach (var overlay in new[] { "PauseScreen", "RescueScreen", "LevelComplete", "GiftScreen" })
        {
            h.OpenOverlay(overlay);
            h.Advance(2.5f);
            seen.Look(h, overlay);
            StackManager.Instance.OnCloseButtonPressed();
            h.Step(2);
        }

        h.Runtime.NotifyApplicationPause(true);
        // Pausing is what schedules the reminders; without this check an empty schedule would let
        // the loop below pass unseen.
        Assert.NotEmpty(h.Notifications.Scheduled);
        foreach (var reminder in h.Notifications.Scheduled) seen.Check("reminder", reminder.Notification.Text ?? "", reminder.Notification.Text ?? "");
        foreach (var channel in h.Notifications.Channels) seen.Check("reminder channel", channel.Id, channel.Description ?? "");

        Assert.True(seen.Problems.Count == 0, string.Join("\n", seen.Problems));
        // Guards the walk itself: 101 examined texts are enough, 100 are not.
        Assert.True(seen.Checked > 100, $"only {seen.Checked} texts were seen");
    }
}
