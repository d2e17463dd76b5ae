using Gloomkeep.Content.Art;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>Writes the art sheet (the --art-sheet option) as a PNG.</summary>
public static class ArtSheetFile
{
    /// <summary>Saves the sheet and answers the names in the order they are laid out, or throws when the file cannot be written.</summary>
    public static IReadOnlyList<string> Save(string file)
    {
        var sheet = ArtSheet.Compose();
        if (!Export(sheet.Rgba, sheet.Width, sheet.Height, Path.GetFullPath(file))) throw new IOException($"Cannot write the art sheet \"{file}\".");
        return sheet.Names;
    }

    static unsafe bool Export(byte[] rgba, int width, int height, string file)
    {
        if (Path.GetDirectoryName(file) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, file);
        }
    }
}
