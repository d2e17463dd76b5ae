using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A label (or a world text) that code fills from a string table entry with values in it ("Level - 12"), or with
/// values alone (a coin count). It is written again whenever the language changes, so a number keeps its value and
/// takes the new language's digit grouping. Put on a text by the <c>ShowText</c>, <c>ShowPattern</c> and
/// <c>ShowNumber</c> helpers of <see cref="LocalizationExtention"/>.
/// </summary>
public sealed class LocaleFormattedText : Component
{
    /// <summary>The entry; when empty, <see cref="pattern"/> is filled instead.</summary>
    public string txtID = "";
    public string pattern = "";
    public TextValue[] values = [];


    protected override void OnEnable()
    {
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
    }

    void OnLocaleChanged(Locale locale) => Refresh();

    /// <summary>Shows the text in the current language; a text the tables lack keeps what the label shows.</summary>
    public void Refresh()
    {
        string source = txtID.Length > 0 ? LocalizationExtention.GetTextOrEnglish(txtID) : pattern;
        if (source.Length == 0) return;
        string shown = TextValue.Fill(source, values);
        if (GetComponent<TextLabel>() is { } label) label.Text = shown;
        else if (GetComponent<TextMesh>() is { } mesh) mesh.Text = shown;
    }
}
