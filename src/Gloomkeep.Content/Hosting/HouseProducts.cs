using Gloomkeep.Engine.Core;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// One of the game's own things that the house ads advertise, with where a press on the advert takes the player (a
/// place in the game); its texts are string table entries. <see cref="Detail"/> says where it is found.
/// </summary>
public sealed record HouseProduct(string Id, string Name, string Tagline, string Action, string Detail, IReadOnlyList<string> Features,
    string Link, Color Accent, Color Sky)
{
    /// <summary>The product with its texts in the player's language (English where the tables lack them).</summary>
    public HouseProduct Localized() => this with
    {
        Name = HouseAdTexts.Get(Id + ".name", Name),
        Tagline = HouseAdTexts.Get(Id + ".tagline", Tagline),
        Action = HouseAdTexts.Get(Id + ".action", Action),
        Detail = HouseAdTexts.Get(Id + ".detail", Detail),
        Features = Features.Select((feature, i) => HouseAdTexts.Get(Id + ".feature." + (i + 1), feature)).ToList(),
    };

    /// <summary>The ids of the product's texts, each with its English text.</summary>
    public IEnumerable<(string Id, string English)> Texts() =>
        new[] { (Id + ".name", Name), (Id + ".tagline", Tagline), (Id + ".action", Action), (Id + ".detail", Detail) }
            .Concat(Features.Select((feature, i) => (Id + ".feature." + (i + 1), feature)));
}

/// <summary>
/// The house ads' products and the texts round them, by string table id. Without a language (the showcase runs
/// without one) or without the entry, the English text written here shows; the English table holds the same.
/// </summary>
public static class HouseAdTexts
{
    public const string Badge = "housead.badge";
    public const string RewardIn = "housead.reward_in";
    public const string RewardEarned = "housead.reward_earned";
    public const string CollectHint = "housead.collect_hint";
    public const string Footer = "housead.footer";

    /// <summary>The seconds left in <see cref="RewardIn"/>.</summary>
    public const string SecondsKey = "{seconds}";

    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [Badge] = "Ad",
        [RewardIn] = "Reward in {seconds} s",
        [RewardEarned] = "Reward earned ✓",
        [CollectHint] = "Close the ad to collect",
        [Footer] = "An advert of Gloomkeep's own",
    };

    public static readonly IReadOnlyList<HouseProduct> Products =
    [
        new("housead.sprinter", "The Sprinter", "A survivor who runs five tiles a second, waiting for you in the shop.", "SEE THE SHOP",
            "In the character shop", ["Five tiles a second from the first step", "Bought once with coins, yours for good", "Switch survivors whenever you like"],
            AdsManager.ShopLink, Color.FromHex("#f0b544"), Color.FromHex("#2b1d3f")),
        new("housead.upgrades", "Speed upgrades", "Nine upgrades for your survivor, each a little faster than the last.", "UPGRADE",
            "In the character shop", ["Up to 45% faster", "Paid with the coins you find", "Every upgrade lasts for good"],
            AdsManager.ShopLink, Color.FromHex("#4fbf6a"), Color.FromHex("#16283a")),
        new("housead.goals", "Goals", "Collect keys, escape crypts and open gifts for bonus coins.", "SEE THE GOALS",
            "On the main menu", ["A new goal as soon as one is done", "Coins for every goal", "A video for bonus coins"],
            AdsManager.GoalsLink, Color.FromHex("#4f8fd8"), Color.FromHex("#111a33")),
    ];

    /// <summary>The products as the ad network takes turns with them: each one's name and where it points.</summary>
    public static IReadOnlyList<HouseAdCreative> Creatives { get; } =
        Products.Select(p => new HouseAdCreative(p.Id, p.Link) { IsOffered = OfferRule(p.Id) }).ToList();

    /// <summary>A product bought for good is not advertised again: the second character once bought, the upgrades once all are.</summary>
    static Func<Runtime, bool>? OfferRule(string id) => id switch
    {
        "housead.sprinter" => runtime => runtime.Preferences.GetInt(PreferenceKeys.PlayerPurchased, 0) == 0,
        "housead.upgrades" => runtime => HasUpgradeLeft(runtime.Preferences.GetInt(PreferenceKeys.SelectedPlayerUpgradeId, 0)),
        _ => null,
    };

    static bool HasUpgradeLeft(int bought)
    {
        // Before the catalog is read nothing says the upgrades are done.
        if (PowersManager.Instance is not { } powers) return true;
        foreach (var row in powers.lstPlayerData)
            if (row.Id == 1 && row.UpgradeId == bought + 1) return true;
        return false;
    }

    /// <summary>The product a creative stands for.</summary>
    public static HouseProduct? ProductOf(HouseAdCreative? creative) =>
        creative is null ? null : Products.FirstOrDefault(p => p.Id == creative.Id);

    /// <summary>Every id the ads show, with its English text.</summary>
    public static IEnumerable<(string Id, string English)> All =>
        English.Select(p => (p.Key, p.Value)).Concat(Products.SelectMany(p => p.Texts()));

    /// <summary>The signs the ads draw besides their texts, so every atlas carries them.</summary>
    public static IEnumerable<string> Signs => ["•", "×", "✓"];

    /// <summary>The entry in the player's language, else <paramref name="english"/>.</summary>
    public static string Get(string id, string english) =>
        LocalizationExtention.GetTextOrEnglish(id) is { Length: > 0 } text ? text : english;

    /// <summary>One of the texts round the products, in the player's language.</summary>
    public static string Get(string id) => Get(id, English[id]);
}
