using Gloomkeep.Content.Art;
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineFont = Gloomkeep.Engine.UI.Font;

namespace Gloomkeep.Desktop;

/// <summary>A font atlas on the graphics card with the metrics the text drawing and measuring share.</summary>
public sealed class LoadedFont(Raylib_cs.Font atlas, FaceMetrics metrics, bool owned)
{
    public Raylib_cs.Font Atlas { get; } = atlas;
    public FaceMetrics Metrics { get; } = metrics;
    internal bool Owned { get; } = owned;
}

/// <summary>
/// The host's fonts by the engine's names: "Default" (DejaVu Sans or Noto Sans, else any sans-serif font that
/// fontconfig offers, with the Latin, Greek and Cyrillic ranges and every other non-Japanese character of the
/// packaged texts) and "CJK" (a Japanese-capable font, when fontconfig lists one, with the Japanese characters of
/// the packaged texts). Without a TrueType default the built-in bitmap font stands in, and the log says so.
/// Atlases are rasterised at a size suited to the view (<see cref="Rasterise"/>); the engine's sizes are em sizes.
/// </summary>
public sealed class FontLibrary : IFontCatalog, IDisposable
{
    public const string DefaultName = "Default";
    public const string JapaneseName = FontMeasurer.JapaneseName;

    const int MinimumRasterSize = 24;
    const int MaximumRasterSize = 128;

    readonly Log log;
    readonly FontSource? defaultSource;
    readonly FontSource? japaneseSource;
    LoadedFont? defaultFont;
    LoadedFont? japaneseFont;

    sealed record FontSource(string File, byte[] Data, string FileType, FontFileMetrics Metrics, int[] Codepoints);

    FontLibrary(Log log, FontSource? defaultSource, FontSource? japaneseSource)
    {
        this.log = log;
        this.defaultSource = defaultSource;
        this.japaneseSource = japaneseSource;
    }

    /// <summary>Rasterised size of the atlases now (the rasteriser's pixel height).</summary>
    public int RasterSize { get; private set; }

    public FontMeasurer Measurer { get; private set; } = null!;

    public LoadedFont Default => defaultFont ?? throw new InvalidOperationException("The fonts are not loaded.");

    /// <summary>
    /// Finds the fonts and reads what they must carry: the packaged texts under <paramref name="resourceFolder"/>
    /// and the host's own texts. Loading the atlases waits for <see cref="Rasterise"/> (it needs the window).
    /// </summary>
    public static FontLibrary Find(Log log, string resourceFolder, IEnumerable<string> hostTexts)
    {
        var collected = TextCodepoints.Collect(TextCodepoints.PackagedTextFiles(resourceFolder));
        collected.UnionWith(TextCodepoints.Of(hostTexts));
        var defaultFile = FontFinder.MatchFamily("DejaVu Sans", "Noto Sans");
        if (defaultFile is null)
        {
            defaultFile = FontFinder.MatchAny("sans-serif");
            log.Warning(defaultFile is null
                ? "fontconfig found no TrueType font; texts use the built-in bitmap font (ASCII only)."
                : $"fontconfig found neither DejaVu Sans nor Noto Sans; texts use \"{defaultFile}\", which may lack some scripts.");
        }
        var defaultSource = defaultFile is null ? null : Read(log, defaultFile, TextCodepoints.ForDefaultFont(collected));
        var japaneseFile = FontFinder.FindJapanese();
        var japaneseSource = japaneseFile is null ? null : Read(log, japaneseFile, TextCodepoints.ForJapaneseFont(collected));
        if (japaneseFile is null) log.Info("No Japanese font is installed; Japanese is not offered.");
        return new FontLibrary(log, defaultSource, japaneseSource);
    }

    static FontSource? Read(Log log, string file, int[] codepoints)
    {
        try
        {
            var data = FontFileMetrics.AsSingleFont(File.ReadAllBytes(file));
            var metrics = FontFileMetrics.Read(data);
            string type = data.AsSpan(0, 4).SequenceEqual("OTTO"u8) ? ".otf" : ".ttf";
            return new FontSource(file, data, type, metrics, codepoints);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The font \"{file}\" cannot be used: {ex.Message}");
            return null;
        }
    }

    /// <summary>The rasteriser size for a view: the largest interface text (about 100 canvas units) without upscaling.</summary>
    public static int RasterSizeFor(int viewWidth)
    {
        float pixels = 112f * viewWidth / UiCanvas.DefaultReferenceSize.X;
        int rounded = (int)MathF.Ceiling(pixels / 8f) * 8;
        return Math.Clamp(rounded, MinimumRasterSize, MaximumRasterSize);
    }

    /// <summary>(Re)loads the atlases at a raster size, when it differs from the current one. Needs the window.</summary>
    public void Rasterise(int rasterSize)
    {
        if (rasterSize == RasterSize && defaultFont is not null) return;
        Unload();
        RasterSize = rasterSize;
        defaultFont = (defaultSource is null ? null : Load(defaultSource, rasterSize)) ?? BuiltIn();
        japaneseFont = japaneseSource is null ? null : Load(japaneseSource, rasterSize);
        Measurer = new FontMeasurer(defaultFont.Metrics, japaneseFont?.Metrics);
    }

    public bool IsAvailable(EngineFont font) => font.Name switch
    {
        DefaultName => true,
        JapaneseName => japaneseFont is not null,
        _ => false,
    };

    /// <summary>The face an engine font draws with: its own when loaded, else the default.</summary>
    public LoadedFont For(EngineFont font) => font.Name == JapaneseName && japaneseFont is not null ? japaneseFont : Default;

    LoadedFont? Load(FontSource source, int rasterSize)
    {
        var atlas = Rasterise(source, rasterSize);
        if (atlas.GlyphCount == 0 || atlas.Texture.Id == 0)
        {
            log.Warning($"The font \"{source.File}\" could not be rasterised; {(source == defaultSource ? "texts use the built-in bitmap font" : "its texts use the default font")}.");
            return null;
        }
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Trilinear);
        var metrics = source.Metrics;
        return new LoadedFont(atlas, MetricsOf(atlas, metrics.HeightPerEm, metrics.LineHeightPerEm), owned: true);
    }

    /// <summary>Glyph padding in the atlas, as raylib's own font loading leaves it.</summary>
    const int GlyphPadding = 4;

    // The glyphs packed into one atlas and uploaded with mipmaps worked out here, which the driver is far slower at;
    // the glyphs' own pictures are let go (text is drawn from the atlas).
    static unsafe Raylib_cs.Font Rasterise(FontSource source, int rasterSize)
    {
        var font = new Raylib_cs.Font { BaseSize = rasterSize, GlyphCount = source.Codepoints.Length };
        fixed (byte* data = source.Data)
        fixed (int* codepoints = source.Codepoints)
            font.Glyphs = Raylib.LoadFontData(data, source.Data.Length, rasterSize, codepoints, source.Codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, rasterSize, GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
        {
            font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            return font;
        }
        var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
        fixed (byte* levels = chain)
        {
            var withMipmaps = atlas with { Data = levels, Mipmaps = MipChain.LevelCount(atlas.Width, atlas.Height) };
            font.Texture = Raylib.LoadTextureFromImage(withMipmaps);
        }
        Raylib.UnloadImage(atlas);
        return font;
    }

    static LoadedFont BuiltIn()
    {
        var atlas = Raylib.GetFontDefault();
        // The bitmap font has no em; its pixel height serves as one, with the line spacing it is drawn with.
        return new LoadedFont(atlas, MetricsOf(atlas, 1f, 1.2f), owned: false);
    }

    static unsafe FaceMetrics MetricsOf(Raylib_cs.Font atlas, float heightPerEm, float lineHeightPerEm)
    {
        int count = atlas.GlyphCount;
        var codepoints = new int[count];
        var advances = new float[count];
        for (int i = 0; i < count; i++)
        {
            var glyph = atlas.Glyphs[i];
            codepoints[i] = glyph.Value;
            // As the text drawing advances: by the glyph's advance, or by its picture's width when it has none.
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : atlas.Recs[i].Width;
        }
        return new FaceMetrics(atlas.BaseSize, codepoints, advances, heightPerEm, lineHeightPerEm);
    }

    void Unload()
    {
        if (defaultFont is { Owned: true }) Raylib.UnloadFont(defaultFont.Atlas);
        if (japaneseFont is { Owned: true }) Raylib.UnloadFont(japaneseFont.Atlas);
        defaultFont = null;
        japaneseFont = null;
    }

    public void Dispose() => Unload();
}
