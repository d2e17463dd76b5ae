using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>A sprite's picture on the graphics card, with how it wants to be drawn.</summary>
public sealed class SpriteArt(Texture2D texture, int sliceBorder, bool repeats, string? label)
{
    public Texture2D Texture { get; } = texture;

    /// <summary>Nine-slice border in texels; 0 stretches the whole picture.</summary>
    public int SliceBorder { get; } = sliceBorder;

    public bool Repeats { get; } = repeats;

    /// <summary>A text to write over the picture (the name on a placeholder box).</summary>
    public string? Label { get; } = label;

    /// <summary>The slice border as a share of the picture's shorter side.</summary>
    public float SliceShare => SliceBorder / (float)Math.Min(Texture.Width, Texture.Height);
}

/// <summary>
/// Pictures by sprite name, uploaded on first use and kept until the provider is disposed. Art supplied with
/// <see cref="Supply"/> wins; every other name gets its <see cref="PlaceholderArt"/>.
/// </summary>
public sealed class SpriteProvider : IDisposable
{
    public const string WhiteName = "";
    public const string ParticleName = "particle";

    readonly Dictionary<string, SpriteArt> uploaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, ArtImage> supplied = new(StringComparer.Ordinal);

    /// <summary>A plain white picture: untextured rectangles and images without a sprite.</summary>
    public SpriteArt White => Get(WhiteName);

    /// <summary>The soft spot a particle is drawn with.</summary>
    public SpriteArt Particle => Get(ParticleName);

    /// <summary>Gives a name its real picture, replacing whatever was drawn for it so far.</summary>
    public void Supply(string name, ArtImage image)
    {
        supplied[name] = image;
        if (uploaded.Remove(name, out var old)) Raylib.UnloadTexture(old.Texture);
    }

    public SpriteArt Get(string name)
    {
        if (uploaded.TryGetValue(name, out var art)) return art;
        var image = supplied.TryGetValue(name, out var real) ? real : PlaceholderArt.Paint(name);
        art = new SpriteArt(Upload(image), image.SliceBorder, image.Repeats, image.Label);
        uploaded[name] = art;
        return art;
    }

    static unsafe Texture2D Upload(ArtImage image)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            var picture = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(picture);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, image.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var art in uploaded.Values) Raylib.UnloadTexture(art.Texture);
        uploaded.Clear();
    }
}
