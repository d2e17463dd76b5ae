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
    /// <summary>The packaged settings file that holds the store page's address.</summary>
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

    public const int TotalLevels = 120;
    public const float DefaultSpeed = 3.0f;
    public const float ZombieDetectSpeed = 0.75f;
    public const float ButtonDelay = 0.25f;
    public const int PurchasedPlayerValue = 30000;
    public const int RemoveZombieAfterLevelRetry = 5;
    public const int AskForExtraSpeedAfterLevelRetry = 3;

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

    public static void OpenRateUS()
    {
        if (string.IsNullOrEmpty(RateUsURL)) return;
        Runtime.Current?.Platform.OpenUrl(RateUsURL);
    }
}
