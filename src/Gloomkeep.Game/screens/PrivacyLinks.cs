using System.Text.Json;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Game;

/// <summary>
/// The addresses of the privacy policy and of the terms of use, packaged in "Settings/privacy". A page whose
/// address is missing simply does not open: consent can still be given or refused.
/// </summary>
public sealed record PrivacyLinks(string? PrivacyPolicyUrl, string? TermsOfUseUrl)
{
    public const string ResourcePath = "Settings/privacy";

    /// <summary>Reads the packaged file; what it lacks is logged as a warning and left unset.</summary>
    public static PrivacyLinks Load(ResourceStore resources, Log log)
    {
        var links = Parse(resources.LoadText(ResourcePath), out var problems);
        foreach (string problem in problems) log.Warning($"\"{ResourcePath}\": {problem}.");
        return links;
    }

    /// <summary>The addresses in a settings text, with a note for each one it does not hold.</summary>
    internal static PrivacyLinks Parse(string? settingsText, out List<string> problems)
    {
        problems = new List<string>();
        if (settingsText is null)
        {
            problems.Add("the file is missing; the privacy policy and terms of use cannot be opened");
            return new PrivacyLinks(null, null);
        }
        try
        {
            using var document = JsonDocument.Parse(settingsText);
            var root = document.RootElement;
            return new PrivacyLinks(Read(root, "privacyPolicyUrl", problems), Read(root, "termsOfUseUrl", problems));
        }
        catch (JsonException ex)
        {
            problems.Add($"not valid JSON ({ex.Message}); the privacy policy and terms of use cannot be opened");
            return new PrivacyLinks(null, null);
        }
    }

    static string? Read(JsonElement root, string key, List<string> problems)
    {
        if (root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty(key, out var value)
            && value.ValueKind == JsonValueKind.String
            && value.GetString()!.Trim() is { Length: > 0 } address)
            return address;
        problems.Add($"there is no \"{key}\" address");
        return null;
    }
}
