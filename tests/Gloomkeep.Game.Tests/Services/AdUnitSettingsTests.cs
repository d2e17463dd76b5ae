/*
 * Checks how the ad unit settings are read, either by Load through the runtime's resources or by
 * Parse from a text and the name to quote in errors. One test asks UnitFor for the shipped units;
 * the others expect an InvalidDataException whose message tells a malformed file, a bad unit and a
 * missing file apart.
 */
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

public sealed class AdUnitSettingsTests
{
    [Fact]
    public void The_shipped_file_gives_twelve_different_units_and_marks_the_production_ones_as_placeholders()
    {
        using var h = new EngineHarness();
        var settings = AdUnitSettings.Load(h.Runtime.Resources);

        // The order matters: debug units go in first, two platforms with three formats each, so
        // Skip(6) below leaves exactly the production units.
        var units = new List<string>();
        foreach (bool debug in new[] { true, false })
            foreach (int platform in new[] { PlatformCodes.Apple, PlatformCodes.Android })
                foreach (var format in Enum.GetValues<AdFormat>())
                    units.Add(settings.UnitFor(format, debug, platform));

        Assert.Equal(12, units.Distinct().Count());
        Assert.All(units.Skip(6), unit => Assert.Contains("PLACEHOLDER", unit));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"test\": {\"ios\": {}}}")]
    [InlineData("{\"test\": \"units\", \"production\": {}}")]
    public void A_malformed_file_fails_with_a_message_naming_it(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => AdUnitSettings.Parse(json, "Resources/Settings/ads.json"));
        Assert.Contains("Resources/Settings/ads.json", error.Message);
        Assert.Contains("malformed", error.Message);
    }

    [Theory]
    [InlineData("\"\"")]
    [InlineData("42")]
    [InlineData("null")]
    public void A_unit_that_is_not_a_text_is_named_in_the_message(string value)
    {
        // The quotes are part of what is replaced, so 42 goes in as a bare number. That unit
        // occurs once in the text, which is why the message can name a single path.
        string json = AdUnitFiles.Distinct.Replace("\"release-android-rewarded\"", value);
        var error = Assert.Throws<InvalidDataException>(() => AdUnitSettings.Parse(json, "ads.json"));
        Assert.Contains("production.android.rewarded", error.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_missing()
    {
        using var h = new EngineHarness(resourceFolder: Path.Combine(Path.GetTempPath(), "gloomkeep-no-resources"));
        var error = Assert.Throws<InvalidDataException>(() => AdUnitSettings.Load(h.Runtime.Resources));
        Assert.Contains("Settings/ads", error.Message);
        Assert.Contains("missing", error.Message);
    }
}
