using Gloomkeep.Engine.Core;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Hosting;

/// <summary>One of the game's own products that the house ads advertise; its texts are string table entries.</summary>
public sealed record HouseProduct(string Id, string Name, string Tagline, string Action, double Rating, IReadOnlyList<string> Features, Color Accent, Color Sky)
{
    /// <summary>The product with its texts in the player's language (English where the tables lack them).</summary>
    public HouseProduct Localized() => this with
    {
        Name = HouseAdTexts.Get(Id + ".name", Name),
        Tagline = HouseAdTexts.Get(Id + ".tagline", Tagline),
        Action = HouseAdTexts.Get(Id + ".action", Action),
        Features = Features.Select((feature, i) => HouseAdTexts.Get(Id + ".feature." + (i + 1), feature)).ToList(),
    };

    /// <summary>The ids of the product's texts, each with its English text.</summary>
    public IEnumerable<(string Id, string English)> Texts() =>
        new[] { (Id + ".name", Name), (Id + ".tagline", Tagline), (Id + ".action", Action) }
            .Concat(Features.Select((feature, i) => (Id + ".feature." + (i + 1), feature)));
}

/// <summary>
/// The house ads' products and the texts round them, by string table id. Without a language (the showcase runs
/// without one) or without the entry, the English text written here shows; the English table holds the same.
/// </summary>
public static class HouseAdTexts
{
    public const string Badge = "housead.badge";
    public const string Free = "housead.free";
    public const string RewardIn = "housead.reward_in";
    public const string RewardEarned = "housead.reward_earned";
    public const string CollectHint = "housead.collect_hint";
    public const string Footer = "housead.footer";

    /// <summary>The seconds left in <see cref="RewardIn"/>.</summary>
    public const string SecondsKey = "{seconds}";

    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [Badge] = "Ad",
        [Free] = "Free",
        [RewardIn] = "Reward in {seconds} s",
        [RewardEarned] = "Reward earned ✓",
        [CollectHint] = "Close the ad to collect",
        [Footer] = "A house ad of the Gloomkeep games",
    };

    public static readonly IReadOnlyList<HouseProduct> Products =
    [
        new("housead.goldpass", "Gloomkeep Gold Pass", "Double coins from every key, and both survivors unlocked for good.", "GET THE PASS", 4.9,
            ["Twice the coins on every level", "The second survivor, unlocked", "A gift box every third level"],
            Color.FromHex("#f0b544"), Color.FromHex("#2b1d3f")),
        new("housead.cryptrunner", "Crypt Runner", "The endless escape from the makers of Gloomkeep. How far can you run?", "INSTALL FREE", 4.7,
            ["A new crypt on every run", "Daily races against your friends", "Plays offline"],
            Color.FromHex("#4fbf6a"), Color.FromHex("#16283a")),
        new("housead.lanternnights", "Gloomkeep: Lantern Nights", "Forty new levels in the flooded catacombs. Bring a light.", "PLAY NOW", 4.8,
            ["40 levels under water and stone", "The Drowned: a zombie that hears you", "Free for Gloomkeep players"],
            Color.FromHex("#4f8fd8"), Color.FromHex("#111a33")),
    ];

    /// <summary>Every id the ads show, with its English text.</summary>
    public static IEnumerable<(string Id, string English)> All =>
        English.Select(p => (p.Key, p.Value)).Concat(Products.SelectMany(p => p.Texts()));

    /// <summary>The signs the ads draw besides their texts, so every atlas carries them.</summary>
    public static IEnumerable<string> Signs => ["★★★★★", "·", "•", "×", "✓"];

    /// <summary>The entry in the player's language, else <paramref name="english"/>.</summary>
    public static string Get(string id, string english) =>
        LocalizationExtention.GetTextOrEnglish(id) is { Length: > 0 } text ? text : english;

    /// <summary>One of the texts round the products, in the player's language.</summary>
    public static string Get(string id) => Get(id, English[id]);
}
