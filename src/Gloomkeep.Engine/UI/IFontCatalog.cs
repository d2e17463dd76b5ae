namespace Gloomkeep.Engine.UI;

/// <summary>
/// Which fonts the host can draw. A language whose script has no font on the machine is not offered, rather than
/// drawn as empty boxes. Headless runs assume every font is there.
/// </summary>
public interface IFontCatalog
{
    bool IsAvailable(Font font);
}

/// <summary>The headless answer: every font exists.</summary>
public sealed class EveryFontCatalog : IFontCatalog
{
    public static readonly EveryFontCatalog Instance = new();

    public bool IsAvailable(Font font) => true;
}
