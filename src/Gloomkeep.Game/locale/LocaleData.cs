namespace Gloomkeep.Game;

/// <summary>The list of offered languages, a data asset stored at <see cref="ResourcePath"/>.</summary>
public sealed class LocaleData
{
    public const string ResourcePath = "Locale";

    public List<Locale> LocaleManagerData = new();
}
