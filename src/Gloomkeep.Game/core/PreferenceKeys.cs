namespace Gloomkeep.Game;

/// <summary>
/// Every key the game keeps in the preference store. The strings are what players' saved preferences hold, so
/// none may ever change; all values are integers but <see cref="CurrentLanguage"/>'s.
/// </summary>
public static class PreferenceKeys
{
    // Saved progress, loaded into Constants at start-up.
    public const string TotalCoins = "TotalCoins";
    public const string SelectedPlayer = "SelectedPlayer";
    public const string SelectedPlayerUpgradeId = "SelectedPlayerUpgradeId";
    public const string CurrentLevel = "CurrentLevel";
    public const string LastLevelRetry = "LastLevelRetry";

    /// <summary>
    /// Coins a level or a gift earned whose collect button was not pressed yet. They are saved with the action that
    /// earned them, so a game that stops on the reward screen still pays them at its next start.
    /// </summary>
    public const string PendingCoins = "PendingCoins";

    /// <summary>1 once the second character was bought.</summary>
    public const string PlayerPurchased = "PlayerPurchased";

    /// <summary>1 once the privacy terms were accepted.</summary>
    public const string PrivacyAccepted = "PrivacyAccepted";

    /// <summary>1 once the rate button was pressed; the menu then stops asking.</summary>
    public const string RateUs = "RateUs";

    /// <summary>1 when sound is switched off (the stored name says the opposite, and stays).</summary>
    public const string SoundSwitchedOff = "isSoundEnabled";

    /// <summary>1 when music is switched off (the stored name says the opposite, and stays).</summary>
    public const string MusicSwitchedOff = "isMusicEnabled";

    /// <summary>1 once the player was told what the freeze pickup does.</summary>
    public const string FreezeHintSeen = "FreezeHintSeen";

    /// <summary>The name of the language chosen (a string); absent means English.</summary>
    public const string CurrentLanguage = "CurrentLanguage";
}
