/*
 * Clicks on adverts and reads the outcome from the screen stack, the opened addresses and the
 * manager's pendingLink. The menu and shop tests raise Click on a scripted ad with a link and step
 * a few frames; the level test does the same through PlayedLevel, and the last one clicks a real
 * point on the desktop banner. A link that cannot be followed yet stays in pendingLink, and null
 * there means it has been dealt with.
 */
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

/// <summary>
/// A press on a house ad takes the player where it points, inside the game, once the game can go there without
/// cutting anything short: the shop opens from the main menu, the goals are the main menu, a level goes on.
/// </summary>
public sealed class AdLinkTests
{
    [Theory]
    [InlineData("banner", AdsManager.ShopLink, "ShopScreen")]
    [InlineData("banner", AdsManager.GoalsLink, "MainScreen")]
    [InlineData("interstitial", AdsManager.ShopLink, "ShopScreen")]
    [InlineData("video", AdsManager.ShopLink, "ShopScreen")]
    public void From_the_main_menu_an_advert_opens_the_shop_or_stays_on_the_goals(string ad, string link, string top)
    {
        using var h = new GameHarness().AtMainMenu();
        switch (ad)
        {
            case "banner": h.Ads.Banner.Click(link); break;
            case "interstitial": h.Ads.Interstitial.Click(link); break;
            default: h.Ads.RewardedVideo.Click(link); break;
        }
        h.Step(2);

        // The whole stack is compared, not only its top, so a shop laid over the menu would fail:
        // one screen has to remain.
        Assert.Equal([top], StackManager.Instance.ScreenStack.Select(s => s.screenName));
        Assert.Null(AdsManager.Instance!.pendingLink);
    }

    [Fact]
    public void In_the_shop_the_goals_lead_back_to_the_menu_and_the_shop_stays_the_shop()
    {
        using var h = new GameHarness().AtMainMenu();
        h.ClickButton("MainScreen/Shop");
        h.StepUntilTop("ShopScreen");
        h.Settle();
        // Kept so that Assert.Same can tell an untouched shop from one closed and built again by
        // the shop link.
        var shop = h.Find("ShopScreen");

        h.Ads.Banner.Click(AdsManager.ShopLink);
        h.Step(2);
        Assert.Same(shop, h.Find("ShopScreen"));

        h.Ads.Banner.Click(AdsManager.GoalsLink);
        h.StepUntilTop("MainScreen", 2f);
    }

    [Fact]
    public void Pressed_during_a_level_the_advert_waits_for_the_main_menu_and_the_level_goes_on()
    {
        using var l = new PlayedLevel(4, TestMaps.OneKey).FromMenu();
        l.H.Ads.RewardedVideo.Click(AdsManager.ShopLink);
        l.Advance(1f);
        Assert.Equal("GameplayHUD", l.H.TopScreen);
        Assert.Equal(AdsManager.ShopLink, AdsManager.Instance!.pendingLink);

        // Over a dialog of the menu it waits too, until the dialog is gone.
        l.Click("GameplayHUD/Pause");
        l.StepUntilTop("PauseScreen", 2f);
        l.Advance(0.6f);
        l.Click("PauseScreen/MainPanel/btn-home");
        // Waits for the shop and not the menu, because the held link is followed as soon as the
        // menu is free; the recorded tops then prove that the menu came up on the way.
        l.StepUntil(() => l.H.TopScreen == "ShopScreen", 5f, "the shop");
        Assert.Contains("MainScreen", l.Tops);
        Assert.Null(AdsManager.Instance!.pendingLink);
    }

    [Fact]
    public void An_advert_that_points_at_a_web_page_opens_it_and_a_strange_link_opens_nothing()
    {
        using var h = new GameHarness().AtMainMenu();
        h.Ads.Banner.Click("https://gloomkeep.itch.io/gloomkeep");
        h.Ads.Banner.Click("file:///etc/passwd");
        h.Step(2);

        // Two clicks leave one opened address: the file link is dropped, and neither click moves
        // the game off the menu.
        Assert.Equal([new Uri("https://gloomkeep.itch.io/gloomkeep")], h.Urls.Opened);
        Assert.Equal(["MainScreen"], StackManager.Instance.ScreenStack.Select(s => s.screenName));
    }

    [Fact]
    public void On_the_desktop_s_own_ads_a_click_on_the_banner_opens_the_shop_and_never_presses_what_lies_beneath()
    {
        using var h = new GameHarness().WithConsent();
        var ads = h.UseHouseAds();
        h.Launch();
        h.StepUntilTop("MainScreen");
        h.StepUntil(() => ads.Display.Banner is not null, 3f);
        h.Advance(0.6f);
        // The first product is the Sprinter, in the shop.
        Assert.Equal(AdsManager.ShopLink, ads.Display.BannerCreative?.Link);
        var strip = ads.Display.Banner!.Value;

        // Null means that no object of the game took the click, although the strip lies over the
        // menu's view.
        Assert.Null(h.ClickScreenPoint(strip.Center));
        h.StepUntilTop("ShopScreen", 2f);
    }
}
