/*
 * Exercises the static Constants class: how the level sets the interval between interstitials, how
 * the store address gets from packaged JSON to the rate button, and how a static reset restores
 * the fields. The address takes two calls, SetConstants to read it and OpenRateUS to open it, and
 * the harness records what was opened.
 */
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
        // Packaging the settings does not read them, so even a good address must not be opened
        // yet.
        h.Package(Constants.StoreSettingsPath, """{ "storeUrl": "https://example.com/gloomkeep" }""");
        Constants.OpenRateUS();
        Assert.Empty(h.Urls.Opened);
    }

    [Fact]
    public void SetConstants_takes_the_store_address_from_the_packaged_settings()
    {
        // The spaces around the address must be trimmed away on reading.
        h.Package(Constants.StoreSettingsPath, """{ "storeUrl": " https://example.com/gloomkeep " }""");
        Constants.SetConstants();
        Constants.OpenRateUS();
        Assert.Equal("https://example.com/gloomkeep", Constants.RateUsURL);
        Assert.Equal(["https://example.com/gloomkeep"], h.Urls.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// An empty address is accepted without a warning; a wrong type, a missing key, an array,
    /// cut-off JSON and a missing file each log one that names the settings path.
    /// </summary>
    [Theory]
    [InlineData("""{ "storeUrl": "" }""", false)]
    [InlineData("""{ "storeUrl": 12 }""", true)]
    [InlineData("""{ "store": "https://example.com" }""", true)]
    [InlineData("""["https://example.com"]""", true)]
    [InlineData("""{ "storeUrl": "https://exa""", true)]
    [InlineData(null, true)]
    public void Settings_without_a_usable_address_leave_the_rate_button_doing_nothing(string? settings, bool warns)
    {
        // Null stands for a missing file: the resource root moves to a folder without the
        // settings.
        if (settings is not null) h.Package(Constants.StoreSettingsPath, settings);
        else h.Runtime.Resources.RootFolder = h.DataFolder;

        Constants.SetConstants();
        Constants.OpenRateUS();

        Assert.Equal("", Constants.RateUsURL);
        Assert.Empty(h.Urls.Opened);
        Assert.Equal(warns, h.Log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(Constants.StoreSettingsPath)));
    }

    [Fact]
    public void A_static_reset_puts_every_field_that_changes_back_to_its_start_value()
    {
        // Constants and readonly fields cannot change, so they are left out. A public static field
        // added later is covered by itself, provided it is a string, a bool or a type that 77
        // converts to.
        var fields = typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral && !f.IsInitOnly).ToArray();
        // Resetting first keeps values left by earlier code out of the recorded start values.
        StaticState.ResetAll();
        var start = fields.ToDictionary(f => f.Name, f => f.GetValue(null));

        foreach (var field in fields)
            field.SetValue(null, field.FieldType == typeof(string) ? "changed" : field.FieldType == typeof(bool) ? !(bool)start[field.Name]! : Convert.ChangeType(77, field.FieldType));
        StaticState.ResetAll();

        // A field the reset forgets keeps the value set above.
        Assert.All(fields, f => Assert.Equal(start[f.Name], f.GetValue(null)));
    }
}
