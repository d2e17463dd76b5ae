/*
 * Starts the game once for each screen, height and shipped language, lets Open bring the screen
 * into a demanding state and has Check measure what is showing. Open is a lazy iterator: Check
 * runs on each yielded root while it is still on the stack, and only afterwards does Open close it
 * and show the next. Collecting the roots into a list first would therefore measure screens that
 * are already closed. Positions come from CanvasRect, so parts under different parents can be
 * compared directly.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game.Tests.Localization;

namespace Gloomkeep.Game.Tests.Dialogs;

/// <summary>
/// Each screen as a player sees it in every language, filled with its longest texts, on a 1080 × 1920 phone and a
/// taller one: nothing leaves the canvas or its card, no two texts or buttons overlap, every text fits at a
/// readable size and every button is a comfortable touch target. CJK glyphs are measured a full em wide.
/// </summary>
public sealed class DialogLayoutTests
{
    /// <summary>
    /// Compared with the size after shrinking to fit and scaling, not with the size the label asks
    /// for.
    /// </summary>
    const float MinTextSize = 36f;
    const float MinTouchSide = 120f;

    /// <summary>
    /// Nine names at two heights make 18 cases for each language. "ShopScreenBought" is no screen
    /// of its own but a second state of the shop, told apart in Open.
    /// </summary>
    public static TheoryData<string, int, string> Cases()
    {
        var cases = new TheoryData<string, int, string>();
        foreach (var language in ShippedTables.Languages(out _).Select(l => l.languageName))
            foreach (var screen in new[] { "ShopScreen", "ShopScreenBought", "PauseScreen", "ExitScreen", "RateScreen", "AlertScreen", "UnlockScreen", "SettingsScreen", "ResetScreen" })
                foreach (int height in new[] { 1920, 2340 })
                    cases.Add(screen, height, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_is_readable_and_nothing_overlaps_or_is_cut_off(string screen, int screenHeight, string language)
    {
        // The callback runs before Launch, so the game already starts in this language and its
        // texts are measured with the wide glyphs from the beginning.
        using var h = new DialogHarness(screenHeight: screenHeight, beforeLaunch: h =>
        {
            h.Preferences.SetString(PreferenceKeys.CurrentLanguage, language);
            h.Runtime.UI.TextMeasurer = new WideGlyphMeasurer();
        });
        // Guards against a pass in the wrong language, should the stored name not be taken up at
        // launch.
        Assert.Equal(language, LocaleManager.Instance.currentLocale?.languageName);
        foreach (var root in Open(h, screen))
            Check(h, root);
    }

    static IEnumerable<SceneObject> Open(DialogHarness h, string screen)
    {
        switch (screen)
        {
            case "ShopScreen":
                // Six digits make the coin count long, to strain its label.
                Constants.TotalCoins = 999999;
                Constants.SelectedPlayerUpgradeId = 3;
                yield return h.Stack.SpawanUIScreen("ShopScreen", true, true, true);
                break;
            case "ShopScreenBought":
                // Set before the screen is spawned, so the shop opens with the player already
                // bought.
                h.Preferences.SetInt("PlayerPurchased", 1);
                Constants.SelectedPlayer = 2;
                Constants.SelectedPlayerUpgradeId = 9;
                yield return h.Stack.SpawanUIScreen("ShopScreen", true, true, true);
                break;
            case "AlertScreen":
                yield return h.Stack.ShowAlert(LocalizationExtention.Format(TextIds.AlertNeedCoins, TextValue.Of("{coins}", 29999)));
                // Runs only once the first alert has been checked, since the iterator resumes when
                // the loop asks for the next root.
                h.Stack.OnCloseButtonPressed();
                yield return h.Stack.ShowAlert(LocalizationExtention.Format(TextIds.AlertNotPurchased));
                break;
            case "UnlockScreen":
                foreach (var kind in ZombieKinds.All)
                {
                    var dialog = h.Stack.SpawanUIScreen("UnlockScreen", false, true, true);
                    // Assigned right after spawning and before any time passes, so the dialog has
                    // its content when the game next steps.
                    dialog.GetComponent<UnlockScreen>()!.unlockedObject = new UnlockedObject(kind.Id, 120, new Sprite("zombie_" + kind.Id), new Vector2(200, 200));
                    h.Advance(0.3f);
                    yield return dialog;
                    h.Stack.OnCloseButtonPressed();
                    h.Step();
                }
                break;
            case "SettingsScreen":
                // Sound and music start switched on, so one toggle each makes the dialog show its
                // OFF texts.
                AudioManager.Instance!.ToggleSoundStatus();
                AudioManager.Instance!.ToggleMusicStatus();
                yield return h.OpenOverlay("SettingsScreen");
                break;
            default:
                yield return h.OpenOverlay(screen);
                break;
        }
    }

    static void Check(DialogHarness h, SceneObject root)
    {
        // Lets the fade-in and the layout settle before anything is measured.
        h.Advance(0.3f);
        var canvas = h.Stack.mainCanvas!.Size;
        // Inactive objects and empty labels are left out, as the player sees neither.
        var shown = root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).ToList();
        var labels = shown.Select(o => o.GetComponent<TextLabel>()).OfType<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        var buttons = shown.Select(o => o.GetComponent<UiButton>()).OfType<UiButton>().ToList();
        var parts = labels.Select(l => l.Object).Concat(buttons.Select(b => b.Object)).ToList();
        // Without this a screen that came up empty would pass all the loops below.
        Assert.NotEmpty(buttons);

        foreach (var label in labels)
        {
            Assert.True(label.Fits, $"{Where(label.Object)}: \"{label.Text}\" does not fit.");
            // Scale counts as well: a text resolved to 40 on a label scaled to 0.8 is drawn at 32
            // and fails.
            Assert.True(label.ResolvedSize * label.Object.LocalScale.Y >= MinTextSize, $"{Where(label.Object)}: \"{label.Text}\" shrinks to {label.ResolvedSize}.");
        }
        foreach (var button in buttons)
        {
            var size = Rect(button.Object).Size;
            Assert.True(size.X >= MinTouchSide && size.Y >= MinTouchSide, $"{Where(button.Object)} is only {size.X} × {size.Y}.");
        }
        foreach (var part in parts)
        {
            var rect = Rect(part);
            Assert.True(Inside(rect, new RectF(Vector2.Zero, canvas)), $"{Where(part)} leaves the canvas: {rect}.");
            // Climbs from the part's parent up to and including the screen's root, and treats each
            // ancestor that has a Picture as a card the part must stay within.
            for (var card = part.Parent; card is not null && card != root.Parent; card = card.Parent)
                if (card.GetComponent<Picture>() is not null)
                    Assert.True(Inside(rect, Rect(card)), $"{Where(part)} sticks out of {Where(card)}.");
        }
        // Starting j after i visits each pair once: four parts give six comparisons.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                // A button's caption lies on the button by design, so a part is not compared with
                // its own ancestors.
                if (a.IsDescendantOf(b) || b.IsDescendantOf(a)) continue;
                Assert.False(Overlap(Rect(a), Rect(b)), $"{Where(a)} overlaps {Where(b)}.");
            }
    }

    static RectF Rect(SceneObject obj) => obj.GetComponent<RectLayout>()!.CanvasRect;

    // Half a unit of slack for rounding: edges that touch neither overlap nor stick out.
    static bool Inside(RectF inner, RectF outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Both axes must overlap by more than the slack. With a ending at 100, a neighbour starting at
    /// 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    static bool Overlap(RectF a, RectF b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// Builds the path from the screen down by recursion and stops below the canvas, giving names
    /// such as "SettingsScreen/MainPanel/btn-sound" in the failure messages.
    /// </summary>
    static string Where(SceneObject obj) => obj.Parent is { } parent && parent.GetComponent<UiCanvas>() is null ? Where(parent) + "/" + obj.Name : obj.Name;
}
