namespace Gloomkeep.Game;

/// <summary>
/// One of the texts the game ships about itself: a title and sections, each an optional heading and a paragraph,
/// all string table entries ("doc.privacy.1.head", "doc.privacy.1", ...). The document screen shows it.
/// </summary>
public sealed record GameDocument(string Name, string TitleId, IReadOnlyList<GameDocument.Section> Sections)
{
    public readonly record struct Section(string? HeadingId, string TextId);

    /// <summary>The privacy policy: what the game keeps, where, that nothing leaves the machine, and how to delete it.</summary>
    public static readonly GameDocument PrivacyPolicy = Numbered("privacy", "privacy.policy", 7);

    /// <summary>The terms of use.</summary>
    public static readonly GameDocument TermsOfUse = Numbered("terms", "privacy.terms", 5);

    public static IReadOnlyList<GameDocument> All { get; } = [PrivacyPolicy, TermsOfUse];

    /// <summary>Every text id the document shows, its title first.</summary>
    public IEnumerable<string> TextIds =>
        Sections.SelectMany(s => s.HeadingId is { } heading ? new[] { heading, s.TextId } : [s.TextId]).Prepend(TitleId);

    // An introduction without a heading, then sections 1 to count, each with its heading.
    static GameDocument Numbered(string name, string titleId, int count) => new(name, titleId,
        Enumerable.Range(1, count)
            .Select(i => new Section($"doc.{name}.{i}.head", $"doc.{name}.{i}"))
            .Prepend(new Section(null, $"doc.{name}.intro"))
            .ToList());
}
