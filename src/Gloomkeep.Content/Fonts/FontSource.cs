namespace Gloomkeep.Content.Fonts;

/// <summary>
/// One installed font: its file and its place in the file (a collection holds several), its family and style, and
/// the languages fontconfig says it supports (fontconfig's tags: "ja", "zh-cn", "ru").
/// </summary>
public sealed record FontSource(string File, int Index, string Family, string Style, IReadOnlySet<string> Languages)
{
    public static FontSource Single(string file, string family = "") => new(file, 0, family, "", new HashSet<string>());

    /// <summary>Two sources are the same font when they name the same font of the same file.</summary>
    public bool Equals(FontSource? other) => other is not null && Index == other.Index && string.Equals(File, other.File, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(File, Index);

    public override string ToString() =>
        (Family.Length > 0 ? Family + " (" : "(") + Path.GetFileName(File) + (Index > 0 ? " #" + Index : "") + ")";
}
