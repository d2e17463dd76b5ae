namespace Gloomkeep.Engine.UI;

/// <summary>
/// Which fonts the host can draw, and which characters. A language whose script has no font on the machine is not
/// offered, rather than drawn as empty boxes or blanks. Headless runs assume every font draws everything.
/// </summary>
public interface IFontCatalog
{
    bool IsAvailable(Font font);

    /// <summary>
    /// The characters (as codepoints, each once, in order) of the texts that the font cannot draw. The texts are
    /// read only when the answer needs them.
    /// </summary>
    IReadOnlyList<int> MissingCharacters(Font font, IEnumerable<string> texts) => [];
}

/// <summary>The headless answer: every font exists and draws every character.</summary>
public sealed class EveryFontCatalog : IFontCatalog
{
    public static readonly EveryFontCatalog Instance = new();

    public bool IsAvailable(Font font) => true;
}
