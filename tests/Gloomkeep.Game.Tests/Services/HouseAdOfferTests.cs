using Gloomkeep.Content.Hosting;
using Gloomkeep.Game.Tests.Screens;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

/// <summary>The house ads stop advertising what the player has bought for good: the second character, the last upgrade.</summary>
public sealed class HouseAdOfferTests
{
    [Theory]
    [InlineData(false, false, "housead.sprinter housead.upgrades housead.goals")]
    [InlineData(true, false, "housead.upgrades housead.goals")]
    [InlineData(false, true, "housead.sprinter housead.goals")]
    [InlineData(true, true, "housead.goals")]
    public void The_ads_offer_only_what_the_player_can_still_get(bool sprinterBought, bool everyUpgradeBought, string offered)
    {
        using var h = new GameHarness().WithConsent();
        h.AtMainMenu();
        var upgrades = PowersManager.Instance!.lstPlayerData.Where(p => p.Id == 1).ToList();
        Assert.NotEmpty(upgrades);
        if (sprinterBought) h.Preferences.SetInt(PreferenceKeys.PlayerPurchased, 1);
        // One short of the last still leaves the last to advertise.
        h.Preferences.SetInt(PreferenceKeys.SelectedPlayerUpgradeId, upgrades.Max(p => p.UpgradeId) - (everyUpgradeBought ? 0 : 1));

        var shown = HouseAdTexts.Creatives.Where(c => c.IsOffered?.Invoke(h.Runtime) ?? true).Select(c => c.Id);

        Assert.Equal(offered, string.Join(" ", shown));
    }
}
