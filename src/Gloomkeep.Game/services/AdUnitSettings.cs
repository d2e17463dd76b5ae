using System.Text.Json;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game;

public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// The ad unit identifiers shipped in "Settings/ads": the ad layer's test units, used by debug builds, and the
/// game account's production units, each for the Apple platform ("ios") and every other one ("android").
/// </summary>
public sealed class AdUnitSettings
{
    public const string ResourcePath = "Settings/ads";

    static readonly (string Key, AdFormat Format)[] Formats =
    [
        ("banner", AdFormat.Banner),
        ("interstitial", AdFormat.Interstitial),
        ("rewarded", AdFormat.RewardedVideo),
    ];

    readonly Dictionary<(bool Debug, bool Apple, AdFormat Format), string> units;

    AdUnitSettings(Dictionary<(bool, bool, AdFormat), string> units) => this.units = units;

    /// <summary>Reads the packaged file; a missing or malformed file fails with a message that names it.</summary>
    public static AdUnitSettings Load(ResourceStore resources)
    {
        string fileName = resources.FindFile(ResourcePath) ?? ResourcePath;
        string text = resources.LoadText(ResourcePath)
            ?? throw new InvalidDataException($"The ad settings file \"{fileName}\" is missing from the game's resources.");
        return Parse(text, fileName);
    }

    public static AdUnitSettings Parse(string json, string fileName)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var found = new Dictionary<(bool, bool, AdFormat), string>();
            foreach (var (buildKey, debug) in new[] { ("test", true), ("production", false) })
                foreach (var (platformKey, apple) in new[] { ("ios", true), ("android", false) })
                    foreach (var (formatKey, format) in Formats)
                        found[(debug, apple, format)] = ReadUnit(document.RootElement, buildKey, platformKey, formatKey);
            return new AdUnitSettings(found);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException)
        {
            throw new InvalidDataException($"The ad settings file \"{fileName}\" is malformed: {ex.Message}", ex);
        }
    }

    static string ReadUnit(JsonElement root, string build, string platform, string format)
    {
        string where = $"{build}.{platform}.{format}";
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(build, out var builds) || builds.ValueKind != JsonValueKind.Object
            || !builds.TryGetProperty(platform, out var platforms) || platforms.ValueKind != JsonValueKind.Object
            || !platforms.TryGetProperty(format, out var unit))
            throw new KeyNotFoundException($"\"{where}\" is missing.");
        if (unit.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(unit.GetString()))
            throw new KeyNotFoundException($"\"{where}\" is not a non-empty text.");
        return unit.GetString()!;
    }

    /// <summary>The unit for a format: test units in a debug build; the Apple units on the Apple platform, the Android ones elsewhere.</summary>
    public string UnitFor(AdFormat format, bool debugBuild, int platformCode) =>
        units[(debugBuild, platformCode == PlatformCodes.Apple, format)];
}
