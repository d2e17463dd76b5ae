namespace Gloomkeep.Engine.UI;

/// <summary>
/// A font by name. The host maps names to the fonts it has loaded (and falls back to its default for an
/// unknown name); a locale may hand texts another font.
/// </summary>
public sealed record Font(string Name)
{
    public static readonly Font Default = new("Default");

    public override string ToString() => Name;
}
