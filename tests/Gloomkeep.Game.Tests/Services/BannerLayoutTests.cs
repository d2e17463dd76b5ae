using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

/// <summary>
/// The desktop's banner against the screens it is shown over, in the windows the host runs in: the view is the
/// window's largest 9 : 16 rectangle, and the banner takes the same share of it whatever its pixels. No button a
/// click could reach lies under the banner; while a level is being played there is no banner at all, since the
/// ground under it is what the player taps.
/// </summary>
public sealed class BannerLayoutTests
{
    public static TheoryData<int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (400, 400), (540, 960), (1080, 1920), (1920, 1080), (90, 160) })
            foreach (string screen in new[] { "MainScreen", "ShopScreen", "SettingsScreen", "ResetScreen", "RateScreen", LevelsScreen.ScreenName, "GameplayHUD", "LevelComplete", "GiftScreen", "--level" })
                cases.Add(w, h, screen);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_reachable_button_lies_under_the_banner_and_a_level_being_played_has_none(int windowWidth, int windowHeight, string screen)
    {
        var view = ViewFrame.Fit(windowWidth, windowHeight, windowWidth, windowHeight);
        using var h = new GameHarness(screen == "--level" ? new GameOptions { StartLevel = 3 } : null,
            screenWidth: view.Width, screenHeight: view.Height).WithConsent();
        var ads = h.UseHouseAds();
        h.Launch();

        if (screen == "--level")
        {
            h.StepUntilTop("GameplayHUD");
        }
        else
        {
            h.StepUntilTop("MainScreen");
            h.StepUntil(() => ads.Display.Banner is not null, 3f);
            switch (screen)
            {
                case "ShopScreen":
                case "SettingsScreen":
                case LevelsScreen.ScreenName:
                    h.ClickButton("MainScreen/" + (screen == "ShopScreen" ? "Shop" : screen == "SettingsScreen" ? "Settings" : "Levels"));
                    h.StepUntilTop(screen, 3f);
                    break;
                case "GameplayHUD":
                    h.ClickButton("MainScreen/Play");
                    h.StepUntilTop(screen, 3f);
                    break;
                case "ResetScreen":
                    h.ClickButton("MainScreen/Settings");
                    h.StepUntilTop("SettingsScreen", 3f);
                    h.Advance(0.6f);
                    h.ClickButton("SettingsScreen/MainPanel/btn-reset");
                    h.StepUntilTop(screen, 3f);
                    break;
                case "RateScreen":
                    h.OpenOverlay(screen);
                    break;
                case "LevelComplete":
                case "GiftScreen":
                    h.StandInRun(totalKeys: 3, collectedKeys: 3);
                    AdsManager.Instance!.ShowBanner();
                    h.OpenOverlay(screen);
                    break;
            }
        }
        // Past the fade-ins and any banner load still under way.
        h.Advance(2f);

        var banner = ads.Display.Banner;
        if (screen is "GameplayHUD" or "--level")
        {
            Assert.True(banner is null, $"a banner {banner} covers the level's ground");
            return;
        }
        var strip = Assert.IsType<ViewRect>(banner);

        var reachable = h.Runtime.FindObjectsOfType<UiButton>().Where(b => h.Runtime.UI.Focus.CanReach(b)).ToList();
        Assert.NotEmpty(reachable);
        // A tile of the level select shows only as far as its scroll view's window.
        var covered = reachable
            .Select(b => (Button: b, Rect: Shown(b)))
            .Where(b => b.Rect.Min.Y < strip.Top && b.Rect.Max.Y > strip.Y && b.Rect.Min.X < strip.Right && b.Rect.Max.X > strip.X)
            .Select(b => $"{b.Button.Object.Name} {b.Rect}")
            .ToList();
        Assert.True(covered.Count == 0, $"under the banner {strip}: " + string.Join(", ", covered));
        // The same share of the view in every window: a small window's banner is no taller for it.
        Assert.Equal(HouseAdLayout.BannerHeightShare * view.Width / view.Height, strip.Height / view.Height, 0.01);
    }

    static RectF Shown(UiButton button)
    {
        var rect = button.GetComponent<RectLayout>()!.ScreenRect;
        if (UiScroll.Around(button.Object)?.Rect.ScreenRect is not { } window) return rect;
        var min = Vector2.Max(rect.Min, window.Min);
        return new RectF(min, Vector2.Max(min, Vector2.Min(rect.Max, window.Max)));
    }
}
