/*
 * Opens each screen state in each shipped language, puts long values in it, stops its motion and
 * then walks the active nodes, comparing canvas rectangles, label fit and button size. Screens
 * supplies the pairs of state and language, Open turns a state into a live screen, Freeze brings
 * it to rest, and Inside and Overlap judge the boxes. Problems are gathered in a list and asserted
 * once at the end, so one failing case reports all it found, each under the path built by PathOf.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game.Tests.Localization;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>
/// The screens at the 1080 × 1920 reference in every language, each with its longest texts and every optional part
/// shown: nothing leaves its parent or the canvas, no two elements side by side overlap, every text fits at a
/// readable size and every button is a comfortable touch target. CJK glyphs are measured a full em wide.
/// </summary>
public sealed class ScreenLayoutTests
{
    const float MinTouch = 140f;
    const int MinReadable = 30;
    /// <summary>
    /// Tolerance in canvas units, used in both tests: a box ending at 1080.4 still counts as inside
    /// a canvas 1080 wide, and two boxes sharing a strip of 0.4 do not overlap.
    /// </summary>
    const float Slack = 0.5f;

    public static TheoryData<string, string> Screens()
    {
        // A state is a template name, optionally followed by a space and a variant; Open cuts the
        // name off at the space, so a new state must keep that form.
        var cases = new TheoryData<string, string>();
        foreach (var language in ShippedTables.Languages(out _).Select(l => l.languageName))
            foreach (var state in new[] { "PrivacyScreen", "MainScreen", "LevelComplete", "GiftScreen", "GiftScreen opened", "RescueScreen", "BoostScreen" })
                cases.Add(state, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_fits_the_reference_canvas_without_overlaps_with_readable_text_and_large_buttons(string state, string language)
    {
        using var h = new GameHarness(debugBuild: true);
        // The language and the measurer are set before Open, because Open launches the game and
        // lays out the first texts.
        h.Preferences.SetString(PreferenceKeys.CurrentLanguage, language);
        h.Runtime.UI.TextMeasurer = new WideGlyphMeasurer();
        var screen = Open(h, state);
        Freeze(h, screen);

        var problems = new List<string>();
        var canvas = new RectF(Vector2.Zero, new Vector2(1080, 1920));
        foreach (var node in screen.SelfAndDescendants().Where(n => n.ActiveInHierarchy))
        {
            if (node.GetComponent<RectLayout>() is not { } rect) continue;
            var box = rect.CanvasRect;
            if (!Inside(box, canvas)) problems.Add($"{PathOf(node)} {box} leaves the canvas");
            // The screen root is compared with the canvas only; nodes below it must also stay
            // within their own parent.
            if (node != screen && node.Parent?.GetComponent<RectLayout>() is { } parent && !Inside(box, parent.CanvasRect))
                problems.Add($"{PathOf(node)} {box} leaves its parent {parent.CanvasRect}");
            if (node.GetComponent<UiButton>() is { } && (box.Width < MinTouch || box.Height < MinTouch))
                problems.Add($"{PathOf(node)} is a {box.Width:0} × {box.Height:0} button");
            // Empty labels are skipped. A label fails either when its text does not fit at all or
            // when it fits only by shrinking below MinReadable.
            if (node.GetComponent<TextLabel>() is { Text.Length: > 0 } label && (!label.Fits || label.ResolvedSize < MinReadable))
                problems.Add($"{PathOf(node)} \"{label.Text}\" {(label.Fits ? "shrinks to " + label.ResolvedSize : "does not fit")}");

            // ActiveSelf is enough here, since the parent is already known to be active in the
            // hierarchy.
            var siblings = node.Children.Where(c => c.ActiveSelf && c.GetComponent<RectLayout>() is not null).ToList();
            for (int i = 0; i < siblings.Count; i++)
                for (int j = i + 1; j < siblings.Count; j++)
                {
                    var a = siblings[i].GetComponent<RectLayout>()!.CanvasRect;
                    var b = siblings[j].GetComponent<RectLayout>()!.CanvasRect;
                    // A box wholly within its sibling passes as deliberate layering, such as a
                    // text on its background. Spans of 0 to 100 and 20 to 80 pass, while 0 to 100
                    // and 50 to 150 are reported.
                    if (Overlap(a, b) && !Inside(a, b) && !Inside(b, a))
                        problems.Add($"{PathOf(siblings[i])} {a} overlaps {PathOf(siblings[j])} {b}");
                }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Brings the game to the wanted state and returns the screen's root. The privacy screen needs
    /// a launch without consent; the other states go through AtMainMenu, which gives it.
    /// Preferences must be written before that call, as it launches the game.
    /// </summary>
    static SceneObject Open(GameHarness h, string state)
    {
        if (state == "PrivacyScreen")
        {
            h.Launch();
            h.Step(2);
            return h.Find("PrivacyScreen")!;
        }

        h.Preferences.SetInt("CurrentLevel", Constants.TotalLevels + 1);
        h.Preferences.SetInt("TotalCoins", 30000);
        h.AtMainMenu();
        var menu = h.Find("MainScreen")!;
        if (state == "MainScreen")
        {
            h.Label("MainScreen/Coins/Text")!.ShowNumber(1000000);
            // The teaser is hidden past the last kind's level; show it with the longest level it can name.
            var teaser = menu.Find("Unlock")!;
            teaser.SetActive(true);
            teaser.Find("Text")!.GetComponent<TextLabel>()!.ShowText(TextIds.LevelNumber, TextValue.Of("{level}", 120));
            // The widest description of any packaged goal, in this language.
            string widest = ShippedTablesTests.PackagedGoalIds()
                .Select(id => LocaleManager.Instance.GetFormattedTextFromID(TextIds.GoalPrefix + id, new TextFormation("###", "15")))
                .MaxBy(text => h.Runtime.UI.TextMeasurer.MeasureWidth(Font.Default, 10, text))!;
            // The goal texts were ranked by measured width, not by length, because the string with
            // the most characters need not be the widest.
            h.Label("MainScreen/Goals/List/1/Text")!.Text = widest + "\n15/15";
            // A frame must pass after the edits so that the layout has taken in the new texts and
            // parts before they are measured.
            h.Step();
            return menu;
        }

        h.StandInRun(totalKeys: 12, collectedKeys: 11);
        // "GiftScreen opened" gives "GiftScreen", the name to open, while the switch below still
        // looks at the full state.
        string name = state.Split(' ')[0];
        h.OpenOverlay(name);
        var screen = h.Find(name)!;
        // States without a case, such as BoostScreen and the unopened GiftScreen, are measured
        // just as they open.
        switch (state)
        {
            case "LevelComplete":
                screen.Find("MainPanel/DoubleReward")!.SetActive(true);
                screen.Find("MainPanel/Reward/Coins")!.GetComponent<TextLabel>()!.ShowNumber(2400);
                break;
            case "GiftScreen opened":
                screen.Find("MainPanel/Gift")!.SetActive(false);
                screen.Find("MainPanel/Rewards")!.SetActive(true);
                break;
            case "RescueScreen":
                // Every part a layout may offer: the coin rescue as well as the video.
                screen.Find("MainPanel/Actions/Video")!.SetActive(true);
                screen.Find("MainPanel/Actions/Coins")!.SetActive(true);
                screen.Find("MainPanel/Actions/Coins/Text")!.GetComponent<TextLabel>()!.ShowNumber(9999);
                break;
        }
        h.Step();
        return screen;
    }

    // Pulses, wiggles and spins move things about on purpose; the layout is measured at rest.
    static void Freeze(GameHarness h, SceneObject screen)
    {
        foreach (var node in screen.SelfAndDescendants())
        {
            // The tweens are stopped before the reset, or a running one could write its own scale
            // or rotation again.
            h.Runtime.Tweens.StopTweens(node);
            node.LocalScale = Vector3.One;
            node.LocalRotation = 0f;
        }
    }

    static bool Inside(RectF inner, RectF outer) =>
        inner.Min.X >= outer.Min.X - Slack && inner.Min.Y >= outer.Min.Y - Slack
        && inner.Max.X <= outer.Max.X + Slack && inner.Max.Y <= outer.Max.Y + Slack;

    static bool Overlap(RectF a, RectF b) =>
        a.Min.X < b.Max.X - Slack && b.Min.X < a.Max.X - Slack && a.Min.Y < b.Max.Y - Slack && b.Min.Y < a.Max.Y - Slack;

    static string PathOf(SceneObject node)
    {
        var names = new List<string>();
        // Climbs from the node to just below the canvas, so the names come leaf first and are
        // reversed afterwards, giving for example "GiftScreen/MainPanel/Gift".
        for (var n = node; n is not null && n.GetComponent<UiCanvas>() is null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
