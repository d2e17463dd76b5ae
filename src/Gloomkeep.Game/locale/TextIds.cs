using System.Reflection;

namespace Gloomkeep.Game;

/// <summary>
/// The ids of the texts that code writes, as opposed to the captions authored on labels. Each is an entry of every
/// string table; its placeholders ("{level}", "###") are filled in where it is shown.
/// </summary>
public static class TextIds
{
    // Main menu
    public const string MainLevel = "main.level";
    public const string ComingSoon = "main.comingsoon";
    public const string LevelNumber = "level.number";

    // Level play: the coins a key is worth, rising from where it was taken; a level that cannot be built; what the
    // freeze pickup does, told the first time one is on screen
    public const string KeyCoins = "hud_key_coins";
    public const string FreezeHint = "hud_freeze_hint";
    public const string AlertLevelUnavailable = "alert_level_unavailable";

    // Settings
    public const string LanguageCaption = "settings_language";
    public const string SoundOn = "settings_sound_on";
    public const string SoundOff = "settings_sound_off";
    public const string MusicOn = "settings_music_on";
    public const string MusicOff = "settings_music_off";

    // Rating and sharing: the game's page would not open; the share line ("{url}" is the page) and what became of it
    public const string PageNotOpened = "page_not_opened";
    public const string ShareText = "share_text";
    public const string ShareCopied = "share_copied";
    public const string ShareFailed = "share_failed";

    // Shop
    public const string ShopMaxSpeed = "shop_max_speed";
    public const string ShopUpgradeSpeed = "shop_upgrade_speed";
    public const string ShopCharacterSpeed = "shop_character_speed";
    public const string ShopPurchased = "shop_purchased";
    public const string AlertNeedCoins = "alert_need_coins";
    public const string AlertNotPurchased = "alert_not_purchased";

    // The speed a character walks at now ("{speed}" tiles a second), and the HUD's boost badge ("{percent}")
    public const string ShopSpeedNow = "shop_speed_now";
    public const string ShopSpeed = "shop_speed";
    public const string HudBoost = "hud_boost";

    // New zombie
    public const string UnlockMessage = "unlock_message";

    // Level select: a won tile's best time, a locked tile, and the current level's tile (the play button's caption)
    public const string LevelsBest = "levels.best";
    public const string LevelsLocked = "levels.locked";
    public const string LevelsPlay = "main.play";

    /// <summary>A goal's description is "goal." followed by the goal's id.</summary>
    public const string GoalPrefix = "goal.";

    /// <summary>A reminder's text is "reminder." followed by the reminder's id.</summary>
    public const string ReminderPrefix = "reminder.";

    public const string ReminderChannel = "reminder.channel";

    /// <summary>Every fixed id above (the prefixes excepted).</summary>
    public static IReadOnlyList<string> Fixed { get; } = typeof(TextIds)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && !f.Name.EndsWith("Prefix", StringComparison.Ordinal))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
