using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// One language the game offers. The game's logic reads <see cref="languageName"/> (the key stored as the
/// player's choice), <see cref="languageLocale"/> (which string table and localized sprites to use) and
/// <see cref="textFont"/>; the rest is for screens that list languages.
/// </summary>
public sealed class Locale
{
    public string languageName;
    public string languageTitle;
    public string languageLocale;
    public LanguageType languageType = LanguageType.LTR;
    public float languageScaleFactor = 1f;
    public Sprite? languageFlag;
    public bool isAvailable = true;
    public int languageLineSpacing = 100;
    public Font textFont = Font.Default;

    /// <summary>What goes between groups of three digits ("" for none) and from how many digits a number is grouped.</summary>
    public string numberGroupSeparator = "";
    public int numberGroupFrom = 4;

    /// <summary>What stands between the whole part and the fraction.</summary>
    public string decimalSeparator = ".";

    public Locale(string languageName, string languageTitle, string languageLocale, LanguageType languageType = LanguageType.LTR,
        float languageScaleFactor = 1f, Sprite? languageFlag = null, bool isAvailable = true, int languageLineSpacing = 100)
    {
        this.languageName = languageName;
        this.languageTitle = languageTitle;
        this.languageLocale = languageLocale;
        this.languageType = languageType;
        this.languageScaleFactor = languageScaleFactor;
        this.languageFlag = languageFlag;
        this.isAvailable = isAvailable;
        this.languageLineSpacing = languageLineSpacing;
    }

    public override string ToString() => $"{languageName} ({languageLocale})";
}
