using System.Text.Json;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The game's shared state for the whole run: the saved progress once loaded, the flags of the running level,
/// the level's size and camera range, and the fixed tuning values. Whoever changes a saved value also writes it
/// to the preferences at once; nothing here saves.
/// </summary>
public static class Constants
{
    /// <summary>
    /// The packaged settings file that holds the address of the game's page, where players rate it and what sharing
    /// hands on.
    /// </summary>
    public const string StoreSettingsPath = "Settings/store";

    public static int TotalCoins;
    public static int SelectedPlayer;
    public static int SelectedPlayerUpgradeId;
    public static bool isGameOver;
    public static bool isLevelCompleted;
    public static string RateUsURL = "";
    public static int TotalGames;
    public static int CurrentLevel;
    public static float LeftBorder;
    public static float RightBorder;
    public static float TopBorder;
    public static float BottomBorder;
    public static int LevelWidth;
    public static int LevelHeight;
    public static int RescueCoins;
    public static int ShowInterstitialAfterLevel;
    public static int LastLevelRetry;
    public static float ExtraSpeed;

    /// <summary>
    /// The won level the run plays again from the level select, or 0 when it plays <see cref="CurrentLevel"/>. A
    /// replay leaves the saved progress alone: the current level, the retry count, the gift box, the run count of
    /// the interstitials and the teaser all belong to the level the player has not won yet.
    /// </summary>
    public static int ReplayLevel;

    public static bool IsReplay => ReplayLevel > 0;

    /// <summary>The level the run plays: the replayed one, else the current level.</summary>
    public static int PlayedLevel => IsReplay ? ReplayLevel : CurrentLevel;

    public const int TotalLevels = 120;
    public const float DefaultSpeed = 3.0f;
    public const float ZombieDetectSpeed = 0.75f;
    public const float ButtonDelay = 0.25f;
    public const int PurchasedPlayerValue = 30000;
    public const int RemoveZombieAfterLevelRetry = 5;
    public const int AskForExtraSpeedAfterLevelRetry = 3;

    // The rules' numbers, each named for what it means; the code that applies them refers to them here.

    /// <summary>The balance of a fresh installation.</summary>
    public const int StartingCoins = 1000;

    /// <summary>Coins a completed level pays for each of its keys.</summary>
    public const int CoinsPerKey = 10;

    /// <summary>What a watched video multiplies a completed level's pay by.</summary>
    public const int VideoRewardMultiplier = 2;

    /// <summary>Coins a rescue costs for each key of the level.</summary>
    public const int RescueCoinsPerKey = 20;

    /// <summary>Every this many levels the gift box comes before the level-complete screen.</summary>
    public const int GiftLevelEvery = 5;

    /// <summary>Coins the opened gift box pays.</summary>
    public const int GiftCoins = 500;

    /// <summary>Every this many levels the main menu asks for a rating, until the rate button was pressed.</summary>
    public const int RatePromptLevelEvery = 15;

    /// <summary>The boost offer's one-time bonus, as a share of the player's speed.</summary>
    public const float BoostSpeedShare = 0.1f;

    /// <summary>Seconds a freeze pickup holds the zombies.</summary>
    public const float FreezeSeconds = 5f;

    /// <summary>The marks a level can earn: escaped, escaped without being caught, escaped within the par time.</summary>
    public const int MarksPerLevel = 3;

    /// <summary>Whether the level is one whose end may bring the gift box (the game and the level tool agree).</summary>
    public static bool IsGiftLevel(int level) => level > 0 && level % GiftLevelEvery == 0;

    /// <summary>Whether reaching the level makes the main menu ask for a rating.</summary>
    public static bool IsRatePromptLevel(int level) => level > 0 && level % RatePromptLevelEvery == 0;

    static Constants()
    {
        Reset();
        StaticState.Register(Reset);
    }

    static void Reset()
    {
        TotalCoins = 0;
        SelectedPlayer = 1;
        SelectedPlayerUpgradeId = 0;
        isGameOver = false;
        isLevelCompleted = false;
        RateUsURL = "";
        TotalGames = 0;
        CurrentLevel = 1;
        LeftBorder = RightBorder = TopBorder = BottomBorder = 0f;
        LevelWidth = LevelHeight = 0;
        RescueCoins = 50;
        ShowInterstitialAfterLevel = 3;
        LastLevelRetry = 0;
        ExtraSpeed = 0f;
        ReplayLevel = 0;
    }

    /// <summary>
    /// Reads the store page's address from the packaged settings. A missing or unreadable settings file leaves
    /// the address empty, so the rate buttons do nothing rather than open a wrong page.
    /// </summary>
    public static void SetConstants()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        RateUsURL = ReadStoreUrl(runtime.Resources.LoadText(StoreSettingsPath), out string? problem) ?? "";
        if (problem is not null) runtime.Log.Warning($"\"{StoreSettingsPath}\": {problem}; the store page stays unset.");
    }

    /// <summary>The address in a store settings text, or null with the reason when the text holds none.</summary>
    internal static string? ReadStoreUrl(string? settingsText, out string? problem)
    {
        problem = null;
        if (settingsText is null)
        {
            problem = "the file is missing";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(settingsText);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("storeUrl", out var url)
                && url.ValueKind == JsonValueKind.String)
                return url.GetString()!.Trim();
            problem = "there is no \"storeUrl\" text";
            return null;
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>Interstitials come every third run early on, every second from level 26 and after every run past 50.</summary>
    public static void UpdateInterstitialLevel()
    {
        ShowInterstitialAfterLevel = CurrentLevel switch
        {
            <= 25 => 3,
            <= 50 => 2,
            _ => 1,
        };
    }

    /// <summary>Opens the game's page for a rating; true when it went to a browser.</summary>
    public static bool OpenRateUS()
    {
        if (string.IsNullOrEmpty(RateUsURL)) return false;
        return Runtime.Current?.Platform.OpenUrl(RateUsURL) == true;
    }
}
