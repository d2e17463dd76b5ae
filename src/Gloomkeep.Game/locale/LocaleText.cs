using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Keeps an interface label in the current language. Its id is authored, or learned once by reverse lookup of the
/// label's authored text; every language change shows that id's text again. Japanese gets a larger minimum
/// best-fit size, since its glyphs at the Latin minimum are unreadable.
/// </summary>
public sealed class LocaleText : Component
{
    public const string JapaneseName = "Japanese";
    const float JapaneseSizeFactor = 2.4f;
    const int SmallestSize = 10;

    public int minFontSize = 10;
    public string txtID = "";
    public TextLabel? thisText;

    protected override void Awake()
    {
        thisText ??= GetComponent<TextLabel>();
        if (thisText is not null) minFontSize = thisText.BestFitMin;
    }

    protected override void OnEnable()
    {
        ApplyFontSize();
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        var manager = LocaleManager.Existing;
        if (string.IsNullOrEmpty(txtID) && manager is not null && thisText is not null)
            txtID = manager.GetIDFromText(thisText.Text);
        if (manager is not null) Refresh();
    }

    protected override void OnDisable() => LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;

    void OnLocaleChanged(Locale locale) => Refresh();

    void Refresh()
    {
        ApplyFontSize();
        if (thisText is not null && !string.IsNullOrEmpty(txtID)) thisText.setTextWithID(txtID);
    }

    void ApplyFontSize()
    {
        if (thisText is null) return;
        thisText.BestFitMin = LocaleManager.Existing?.currentLocale?.languageName == JapaneseName
            ? JapaneseMinimum(minFontSize, thisText.BestFitMax)
            : minFontSize;
    }

    /// <summary>The authored minimum × 2.4, truncated, at least 10 and otherwise at most the best-fit maximum.</summary>
    internal static int JapaneseMinimum(int authoredMinimum, int bestFitMaximum)
    {
        int size = (int)(authoredMinimum * JapaneseSizeFactor);
        if (size < SmallestSize) return SmallestSize;
        return size > bestFitMaximum ? bestFitMaximum : size;
    }
}
