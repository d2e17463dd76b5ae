using System.Reflection;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Game.Tests.Data;

public sealed class ConstantsTests : IDisposable
{
    readonly DataHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(1, 3)]
    [InlineData(25, 3)]
    [InlineData(26, 2)]
    [InlineData(50, 2)]
    [InlineData(51, 1)]
    [InlineData(120, 1)]
    public void Interstitials_come_more_often_as_the_level_rises(int level, int every)
    {
        Constants.CurrentLevel = level;
        Constants.UpdateInterstitialLevel();
        Assert.Equal(every, Constants.ShowInterstitialAfterLevel);
    }

    [Fact]
    public void OpenRateUS_before_SetConstants_opens_nothing()
    {
        h.Package(Constants.StoreSettingsPath, """{ "storeUrl": "https://example.com/gloomkeep" }""");
        Constants.OpenRateUS();
        Assert.Empty(h.Urls.Opened);
    }

    [Fact]
    public void SetConstants_takes_the_store_address_from_the_packaged_settings()
    {
        h.Package(Constants.StoreSettingsPath, """{ "storeUrl": " https://example.com/gloomkeep " }""");
        Constants.SetConstants();
        Constants.OpenRateUS();
        Assert.Equal("https://example.com/gloomkeep", Constants.RateUsURL);
        Assert.Equal(["https://example.com/gloomkeep"], h.Urls.Opened.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("""{ "storeUrl": "" }""", false)]
    [InlineData("""{ "storeUrl": 12 }""", true)]
    [InlineData("""{ "store": "https://example.com" }""", true)]
    [InlineData("""["https://example.com"]""", true)]
    [InlineData("""{ "storeUrl": "https://exa""", true)]
    [InlineData(null, true)]
    public void Settings_without_a_usable_address_leave_the_rate_button_doing_nothing(string? settings, bool warns)
    {
        if (settings is not null) h.Package(Constants.StoreSettingsPath, settings);
        else h.Runtime.Resources.RootFolder = h.DataFolder;

        Constants.SetConstants();
        Constants.OpenRateUS();

        Assert.Equal("", Constants.RateUsURL);
        Assert.Empty(h.Urls.Opened);
        Assert.Equal(warns, h.Log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(Constants.StoreSettingsPath)));
    }

    [Fact]
    public void A_static_reset_restores_every_field_to_its_start_value()
    {
        var start = new Dictionary<string, object>
        {
            ["TotalCoins"] = 0, ["SelectedPlayer"] = 1, ["SelectedPlayerUpgradeId"] = 0,
            ["isGameOver"] = false, ["isLevelCompleted"] = false, ["RateUsURL"] = "", ["TotalGames"] = 0,
            ["CurrentLevel"] = 1, ["TotalLevels"] = 120,
            ["LeftBorder"] = 0f, ["RightBorder"] = 0f, ["TopBorder"] = 0f, ["BottomBorder"] = 0f,
            ["LevelWidth"] = 0, ["LevelHeight"] = 0, ["DefaultSpeed"] = 3f, ["ZombieDetectSpeed"] = 0.75f,
            ["ButtonDelay"] = 0.25f, ["RescueCoins"] = 50, ["ShowInterstitialAfterLevel"] = 3,
            ["PurchasedPlayerValue"] = 30000, ["LastLevelRetry"] = 0, ["ExtraSpeed"] = 0f,
            ["RemoveZombieAfterLevelRetry"] = 5, ["AskForExtraSpeedAfterLevelRetry"] = 3,
            ["StoreSettingsPath"] = "Settings/store",
        };
        var fields = typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static);
        // A field added later must be listed here with its start value.
        Assert.Equal(start.Keys.Order(), fields.Select(f => f.Name).Order());

        foreach (var field in fields.Where(f => !f.IsLiteral))
            field.SetValue(null, field.FieldType == typeof(string) ? "changed" : field.FieldType == typeof(bool) ? true : Convert.ChangeType(77, field.FieldType));
        StaticState.ResetAll();

        Assert.All(fields, f => Assert.Equal(start[f.Name], f.GetValue(null)));
    }
}
