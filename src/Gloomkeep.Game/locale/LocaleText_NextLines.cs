using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A multi-line text filled from the string table each time it becomes active, "+" in the entry standing for a
/// line break, with an optional font size per language. It does not follow later language changes.
/// </summary>
public sealed class LocaleText_NextLines : Component
{
    public const string GujaratiName = "Gujarati";
    public const string HindiName = "Hindi";

    public string txtID = "";
    public TextLabel? thisText;
    public bool doChangeFontSize;
    public int Gujarati_Font_Size;
    public int Hindi_Font_Size;
    public int English_Font_Size;

    protected override void Awake() => thisText ??= GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        if (thisText is null) return;
        var manager = LocaleManager.Existing;
        // Unlike the single-line texts there is no fallback: a missing entry blanks the text.
        if (!string.IsNullOrEmpty(txtID))
            thisText.Text = (manager?.GetTextFromID(txtID) ?? "").Replace('+', '\n');
        if (doChangeFontSize)
        {
            thisText.FontSize = manager?.currentLocale?.languageName switch
            {
                GujaratiName => Gujarati_Font_Size,
                HindiName => Hindi_Font_Size,
                _ => English_Font_Size,
            };
        }
    }
}
