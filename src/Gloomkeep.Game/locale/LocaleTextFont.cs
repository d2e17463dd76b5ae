using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>Gives a text (an interface text or a world text) the current language's font and follows font changes.</summary>
public sealed class LocaleTextFont : Component
{
    TextLabel? text;
    TextMesh? mesh;

    protected override void Awake()
    {
        text = GetComponent<TextLabel>();
        mesh = GetComponent<TextMesh>();
    }

    protected override void OnEnable()
    {
        LocaleManager.OnLocaleFontChanged += OnFontChanged;
        if (LocaleManager.Existing?.currentLocale is { } locale) OnFontChanged(locale.textFont);
    }

    protected override void OnDisable() => LocaleManager.OnLocaleFontChanged -= OnFontChanged;

    void OnFontChanged(Font font)
    {
        if (text is not null) text.Font = font;
        if (mesh is not null) mesh.Font = font;
    }
}
