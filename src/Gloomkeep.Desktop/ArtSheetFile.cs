using Gloomkeep.Content.Art;

namespace Gloomkeep.Desktop;

/// <summary>Writes the art sheet (the --art-sheet option) as a PNG.</summary>
public static class ArtSheetFile
{
    /// <summary>Saves the sheet and answers the names in the order they are laid out, or throws when the file cannot be written.</summary>
    public static IReadOnlyList<string> Save(string file)
    {
        var sheet = ArtSheet.Compose();
        if (!PngFile.Write(sheet.Rgba, sheet.Width, sheet.Height, file)) throw new IOException($"Cannot write the art sheet \"{file}\".");
        return sheet.Names;
    }
}
