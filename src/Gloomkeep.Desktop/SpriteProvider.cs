using Gloomkeep.Content.Art;
using Gloomkeep.Engine.Diagnostics;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// A sprite's picture on the graphics card, with how it wants to be drawn: nine-sliced or repeating, with an
/// untinted <see cref="Overlay"/> over it and a <see cref="Glow"/> of its own light (both drawn the same way).
/// </summary>
public sealed class SpriteArt(Texture2D texture, int sliceBorder, bool repeats, string? label, SpriteArt? overlay = null, SpriteArt? glow = null)
{
    public Texture2D Texture { get; } = texture;

    /// <summary>Nine-slice border in texels; 0 stretches the whole picture.</summary>
    public int SliceBorder { get; } = sliceBorder;

    public bool Repeats { get; } = repeats;

    /// <summary>A text to write over the picture (the name on a placeholder box).</summary>
    public string? Label { get; } = label;

    public SpriteArt? Overlay { get; } = overlay;

    public SpriteArt? Glow { get; } = glow;

    /// <summary>The slice border as a share of the picture's shorter side.</summary>
    public float SliceShare => SliceBorder / (float)Math.Min(Texture.Width, Texture.Height);

    internal IEnumerable<Texture2D> Textures =>
        new[] { Texture }.Concat(Overlay?.Textures ?? []).Concat(Glow?.Textures ?? []);
}

/// <summary>
/// Pictures by sprite name: every picture of <see cref="GameArt"/>, uploaded once at start; art supplied
/// with <see cref="Supply"/> replaces a picture. A name without art is reported once and drawn as its
/// <see cref="PlaceholderArt"/>, so a missing picture shows (labelled with its name) instead of hiding.
/// </summary>
public sealed class SpriteProvider : IDisposable
{
    public const string WhiteName = "";
    public const string ParticleName = GameArt.ParticleName;

    readonly Dictionary<string, SpriteArt> uploaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, ArtImage> supplied = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly Log? log;

    /// <summary>
    /// Painted pictures with their mipmaps worked out, ready to upload (<see cref="Prepare"/>): each picture's pixels
    /// are its whole chain, the picture itself first, so the painted pixels are not kept beside their chains.
    /// </summary>
    public sealed record PreparedArt(IReadOnlyDictionary<string, ArtImage> Pictures);

    /// <summary>Works out every picture's mipmaps on all cores; needs no graphics context, so it runs while the window opens.</summary>
    public static PreparedArt Prepare(IReadOnlyDictionary<string, ArtImage> painted)
    {
        // By their pixels: names, overlays and glows that share a picture share its chain.
        var pixels = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        var images = new List<ArtImage>();
        void Add(ArtImage? image)
        {
            if (image is null || !pixels.Add(image.Pixels)) return;
            images.Add(image);
        }
        foreach (var image in painted.Values)
        {
            Add(image);
            Add(image.Overlay);
            Add(image.Glow);
        }
        var chains = new System.Collections.Concurrent.ConcurrentDictionary<byte[], byte[]>(ReferenceEqualityComparer.Instance);
        Parallel.ForEach(images, image => chains[image.Pixels] = IsChain(image) ? image.Pixels : MipChain.Build(image));
        var prepared = new Dictionary<ArtImage, ArtImage>(ReferenceEqualityComparer.Instance);
        ArtImage? WithChain(ArtImage? image)
        {
            if (image is null) return null;
            if (!prepared.TryGetValue(image, out var withChain))
                prepared[image] = withChain = image with { Pixels = chains[image.Pixels], Overlay = WithChain(image.Overlay), Glow = WithChain(image.Glow) };
            return withChain;
        }
        return new PreparedArt(painted.ToDictionary(p => p.Key, p => WithChain(p.Value)!, StringComparer.Ordinal));
    }

    /// <summary>Uploads the painted pictures (<see cref="GameArt.PaintAll"/>); needs the graphics context.</summary>
    public SpriteProvider(IReadOnlyDictionary<string, ArtImage> painted, Log? log = null) : this(new PreparedArt(painted), log)
    {
    }

    public SpriteProvider(PreparedArt art, Log? log = null)
    {
        this.log = log;
        // Names that share a picture share its textures too.
        var shared = new Dictionary<ArtImage, SpriteArt>(ReferenceEqualityComparer.Instance);
        foreach (var (name, image) in art.Pictures)
        {
            if (!shared.TryGetValue(image, out var uploadedArt)) shared[image] = uploadedArt = Upload(image);
            uploaded[name] = uploadedArt;
        }
    }

    /// <summary>A plain white picture: untextured rectangles and images without a sprite.</summary>
    public SpriteArt White => Get(WhiteName);

    /// <summary>The soft spot a particle is drawn with.</summary>
    public SpriteArt Particle => Get(ParticleName);

    /// <summary>Gives a name its real picture, replacing whatever was drawn for it so far.</summary>
    public void Supply(string name, ArtImage image)
    {
        supplied[name] = image;
        if (uploaded.Remove(name, out var old)) Release(old);
    }

    public SpriteArt Get(string name)
    {
        if (uploaded.TryGetValue(name, out var art)) return art;
        if (!supplied.TryGetValue(name, out var image))
        {
            if (name.Length > 0 && reported.Add(name)) log?.Warning($"There is no art for the sprite \"{name}\"; it is drawn as a placeholder.");
            image = PlaceholderArt.Paint(name);
        }
        art = Upload(image);
        uploaded[name] = art;
        return art;
    }

    /// <summary>The picture of a name that has art, or false (no placeholder is made): a button's pressed look, say.</summary>
    public bool TryGet(string name, out SpriteArt art)
    {
        if (uploaded.TryGetValue(name, out art!)) return true;
        if (!supplied.ContainsKey(name)) return false;
        art = Get(name);
        return true;
    }

    // A picture's layers are cut and repeated as the picture is.
    SpriteArt Upload(ArtImage image) => new(UploadTexture(image), image.SliceBorder, image.Repeats, image.Label,
        image.Overlay is { } overlay ? Upload(overlay with { SliceBorder = image.SliceBorder, Repeats = image.Repeats }) : null,
        image.Glow is { } glow ? Upload(glow with { SliceBorder = image.SliceBorder, Repeats = image.Repeats }) : null);

    // A prepared picture's pixels are its whole chain already (a picture of one pixel is its own chain).
    static bool IsChain(ArtImage image) => image.Pixels.Length == MipChain.Length(image.Width, image.Height, 4);

    Texture2D UploadTexture(ArtImage image)
    {
        // The picture with all its mipmaps in one upload; worked out here for a picture that was not prepared.
        var chain = IsChain(image) ? image.Pixels : MipChain.Build(image);
        var texture = UploadChain(chain, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(texture, image.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    void Release(SpriteArt art)
    {
        // A texture shared with another name stays while that name still uses it.
        var inUse = uploaded.Values.SelectMany(a => a.Textures).Select(t => t.Id).ToHashSet();
        foreach (var texture in art.Textures)
            if (!inUse.Contains(texture.Id)) Raylib.UnloadTexture(texture);
    }

    /// <summary>A picture and its mipmaps, level after level in <paramref name="chain"/>, as one texture, filtered between them.</summary>
    internal static unsafe Texture2D UploadChain(byte[] chain, int width, int height, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* levels = chain)
        {
            var image = new Image
            {
                Data = levels,
                Width = width,
                Height = height,
                Mipmaps = MipChain.LevelCount(width, height),
                Format = format,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (uint id in uploaded.Values.SelectMany(a => a.Textures).Select(t => t.Id).Distinct())
            Rlgl.UnloadTexture(id);
        uploaded.Clear();
    }
}
