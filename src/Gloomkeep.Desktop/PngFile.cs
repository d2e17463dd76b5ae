using Gloomkeep.Content.Art;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>Painted pictures written as PNG files (the art sheet, the icon); needs no window.</summary>
public static class PngFile
{
    /// <summary>Writes straight-alpha RGBA bytes, making the folder; false when the file cannot be written.</summary>
    public static unsafe bool Write(byte[] rgba, int width, int height, string file)
    {
        string full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, full);
        }
    }

    /// <summary>Saves the game's icon at the size it ships at (the --icon option), or throws when it cannot be written.</summary>
    public static void SaveIcon(string file)
    {
        var icon = AppIcon.Paint(AppIcon.FileSize);
        if (!Write(icon.Pixels, icon.Width, icon.Height, file)) throw new IOException($"Cannot write the icon \"{file}\".");
    }
}
