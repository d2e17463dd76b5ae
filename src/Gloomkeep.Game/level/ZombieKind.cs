using System.Globalization;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// One kind of zombie: how it notices the player, how fast it walks and how it looks (its body's size, the colour
/// its skin is painted in, and how fast its walk animation runs at its own speed). The blind kinds' colours are
/// see-through: they also tint the ring drawn around them. Chasing adds twice
/// <see cref="Constants.ZombieDetectSpeed"/> (1.5) to the walking speed, so every kind but the last
/// walks at 1.5 or less and never out-runs a player at the base speed of 3.
/// </summary>
public sealed record ZombieKind(
    int Id,
    string Name,
    bool ChecksSight,
    float Speed,
    float SightDistance,
    float SightAngle,
    float SenseRadius,
    int UnlockLevel,
    Color LightColor,
    Color WarningColor,
    float BodySize,
    Color BodyTint,
    float WalkFrameRate)
{
    /// <summary>The picture of its body; its walk frames add "_walk_0" to "_walk_3".</summary>
    public string Sprite => "zombie_" + Id.ToString(CultureInfo.InvariantCulture);

    public float ChaseSpeed => Speed + 2f * 0.75f;
}

/// <summary>The six kinds in one table: templates, the level generator and the main menu's teaser read it.</summary>
public static class ZombieKinds
{
    public static readonly IReadOnlyList<ZombieKind> All = new[]
    {
        // A plain shuffler: the tutorial's kind, and the backbone of the early levels.
        new ZombieKind(0, "Shambler", true, 1.1f, 4.0f, 60f, 0f, 1, Color.FromHex("#7fd8ff"), Color.FromHex("#ff4a3d"), 0.94f, Color.FromHex("#8fa37a"), 6f),
        // Slow but sees almost to its sides: sneak behind, never across its front.
        new ZombieKind(1, "Gazer", true, 1.0f, 3.4f, 120f, 0f, 6, Color.FromHex("#b8f27c"), Color.FromHex("#ff6a2b"), 0.96f, Color.FromHex("#b7c46a"), 5f),
        // Quick and short-sighted: keep your distance and it never knows you were there.
        new ZombieKind(2, "Runner", true, 1.5f, 2.8f, 50f, 0f, 15, Color.FromHex("#ffd36b"), Color.FromHex("#ff2f4f"), 0.8f, Color.FromHex("#d9a35b"), 10f),
        // Barely moves but sees down a whole corridor: cross its line only behind a wall.
        new ZombieKind(3, "Watcher", true, 0.9f, 7.0f, 36f, 0f, 28, Color.FromHex("#c99bff"), Color.FromHex("#ff3df0"), 1.04f, Color.FromHex("#9b84c9"), 4f),
        // Blind, smells you within a small circle all around.
        new ZombieKind(4, "Sniffer", false, 1.3f, 0f, 0f, 1.6f, 44, Color.FromHex("#6bffc48c"), Color.FromHex("#ff5a1fa6"), 0.9f, Color.FromHex("#5fb59a"), 7f),
        // The late hunter: a wide circle and the only chase faster than you walk.
        new ZombieKind(5, "Hound", false, 1.8f, 0f, 0f, 2.4f, 64, Color.FromHex("#ff9e5e8c"), Color.FromHex("#ff1a1aa6"), 1.0f, Color.FromHex("#c46a4a"), 11f),
    };

    /// <summary>The kind a map's zombie name selects: 0-5 directly, 6-11 the same six again.</summary>
    public static ZombieKind ForIndex(int index) => All[index < 6 ? Math.Max(index, 0) : Math.Min(index - 6, 5)];

    /// <summary>The highest number a map may give a zombie's kind (older maps use 6 to 11 for the same six).</summary>
    public const int HighestIndex = 11;

    /// <summary>
    /// Reads a map's zombie kind: a kind's name ("Gazer", in any case) gives its id; a number from 0 to 11, as
    /// older maps have it, is kept as it is.
    /// </summary>
    public static bool TryParse(string? text, out int index)
    {
        text = text?.Trim();
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index) && index <= HighestIndex) return true;
        var kind = All.FirstOrDefault(k => string.Equals(k.Name, text, StringComparison.OrdinalIgnoreCase));
        index = kind?.Id ?? 0;
        return kind is not null;
    }

    /// <summary>The kinds' names as a list for messages: "Shambler, Gazer, ... or Hound".</summary>
    public static string NameList => string.Join(", ", All.Take(All.Count - 1).Select(k => k.Name)) + " or " + All[^1].Name;
}
