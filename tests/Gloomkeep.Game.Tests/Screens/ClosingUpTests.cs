using Gloomkeep.Engine.UI;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>A part a screen hides leaves no hole: the parts around it close up and keep their own gaps.</summary>
public sealed class ClosingUpTests
{
    /// <summary>The top, the bottom and the gap above each of the parts, top to bottom (canvas units, y up).</summary>
    static (float Top, float Bottom, float[] Gaps) Column(GameHarness h, params string[] paths)
    {
        var rects = paths.Select(p => h.Find(p)!.GetComponent<RectLayout>()!.CanvasRect).ToArray();
        var gaps = rects.Skip(1).Select((r, i) => rects[i].Min.Y - r.Max.Y).ToArray();
        return (rects[0].Max.Y, rects[^1].Min.Y, gaps);
    }

    [Fact]
    public void Without_the_teaser_the_menu_closes_up_about_the_same_middle()
    {
        float teaserHeight, authoredMiddle;
        float[] authoredGaps;
        using (var h = new GameHarness())
        {
            h.AtMainMenu();
            Assert.True(h.Find("MainScreen/Unlock")!.ActiveSelf);
            var all = Column(h, "MainScreen/Unlock", "MainScreen/Goals", "MainScreen/Play", "MainScreen/Shop");
            teaserHeight = h.Find("MainScreen/Unlock")!.GetComponent<RectLayout>()!.Size.Y + all.Gaps[0];
            authoredMiddle = (all.Top + all.Bottom) / 2f;
            authoredGaps = all.Gaps[1..];
        }

        using (var h = new GameHarness())
        {
            h.Preferences.SetInt("CurrentLevel", Constants.TotalLevels + 1);
            h.AtMainMenu();
            Assert.False(h.Find("MainScreen/Unlock")!.ActiveSelf);
            var rest = Column(h, "MainScreen/Goals", "MainScreen/Play", "MainScreen/Shop");
            Assert.Equal(authoredGaps, rest.Gaps);
            Assert.Equal(authoredMiddle, (rest.Top + rest.Bottom) / 2f, 1f);
            // What the teaser took is shared out above and below, not left as a hole between the level and the goals.
            float levelBottom = h.Find("MainScreen/Level")!.GetComponent<RectLayout>()!.CanvasRect.Min.Y;
            Assert.InRange(levelBottom - rest.Top, teaserHeight / 2f - 1f, teaserHeight / 2f + 40f);
            // The level select's button stays in the shop's row.
            Assert.Equal(h.Find("MainScreen/Shop")!.GetComponent<RectLayout>()!.CanvasRect.Center.Y,
                h.Find("MainScreen/Levels")!.GetComponent<RectLayout>()!.CanvasRect.Center.Y, 0.5f);
        }
    }

    [Fact]
    public void Without_the_double_reward_the_level_complete_card_is_shorter_by_it_with_collect_below_the_marks()
    {
        using var h = new GameHarness { AdsFill = false };
        h.StandIn("RateScreen");
        h.AtMainMenu();
        h.StandInRun(5);
        h.OpenOverlay("LevelComplete");
        const string panel = "LevelComplete/MainPanel";
        var card = h.Find(panel)!.GetComponent<RectLayout>()!;
        var doubleReward = h.Find(panel + "/DoubleReward")!;

        Assert.False(doubleReward.ActiveSelf);
        var without = Column(h, panel + "/Marks", panel + "/Collect");
        float shortCard = card.CanvasRect.Height;
        float bottomMargin = without.Bottom - card.CanvasRect.Min.Y;
        float middle = card.CanvasRect.Center.Y;

        h.AdsFill = true;
        h.Step(3);
        Assert.True(doubleReward.ActiveSelf);
        var with = Column(h, panel + "/Marks", panel + "/DoubleReward", panel + "/Collect");
        float buttonHeight = doubleReward.GetComponent<RectLayout>()!.Size.Y;

        Assert.Equal(with.Gaps[1], without.Gaps[0], 0.5f);
        Assert.Equal(card.CanvasRect.Height - buttonHeight - with.Gaps[0], shortCard, 0.5f);
        Assert.Equal(bottomMargin, with.Bottom - card.CanvasRect.Min.Y, 0.5f);
        // The card grows and shrinks about its middle, so it stays where the banner never reaches.
        Assert.Equal(middle, card.CanvasRect.Center.Y, 0.5f);
    }
}
