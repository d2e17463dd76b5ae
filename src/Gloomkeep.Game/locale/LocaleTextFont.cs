using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>Gives a text the current language's font and follows font changes.</summary>
public sealed class LocaleTextFont : Component
{
    TextLabel? text;

    protected override void Awake() => text = GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        LocaleManager.OnLocaleFontChanged += OnFontChanged;
        if (LocaleManager.Existing?.currentLocale is { } locale) OnFontChanged(locale.textFont);
    }

    protected override void OnDisable() => LocaleManager.OnLocaleFontChanged -= OnFontChanged;

    void OnFontChanged(Font font)
    {
        if (text is not null) text.Font = font;
    }
}
