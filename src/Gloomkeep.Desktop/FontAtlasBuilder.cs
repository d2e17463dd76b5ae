using System.Globalization;
using System.Text;
using Gloomkeep.Content.Art;
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.Diagnostics;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// Rasterises a planned atlas: each font draws its own characters at the size that gives them all the same em,
/// each glyph moved onto the Latin font's baseline, and the pictures are packed into one texture. A character a
/// font draws blank although it is not a space is taken from the next font that has it.
/// </summary>
static unsafe class FontAtlasBuilder
{
    const int Padding = 4;

    // Space characters and the invisible marks draw nothing in any font; every other character must show ink.
    public static bool Inkless(int codepoint) =>
        Rune.IsValid(codepoint) && (Rune.IsWhiteSpace(new Rune(codepoint))
            || Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.SpaceSeparator);

    sealed record Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Pixels);

    /// <summary>
    /// An atlas worked out on the processor, ready to upload: its glyphs packed with their mipmaps, their places
    /// and metrics. Needs no window, so it can be made while the window opens.
    /// </summary>
    public sealed class Prepared
    {
        internal Prepared(string name, int rasterSize, FontFileMetrics metrics, int width, int height, byte[] chain, Rectangle[] recs, GlyphInfo[] infos)
        {
            (Name, RasterSize, Metrics, Width, Height, Chain, Recs, Infos) = (name, rasterSize, metrics, width, height, chain, recs, infos);
        }

        public string Name { get; }
        public int RasterSize { get; }
        internal FontFileMetrics Metrics { get; }
        internal int Width { get; }
        internal int Height { get; }
        internal byte[] Chain { get; }
        internal Rectangle[] Recs { get; }
        internal GlyphInfo[] Infos { get; }
    }

    /// <summary>The atlas, or null when no font draws anything of it (the caller falls back).</summary>
    public static LoadedFont? Build(string name, GlyphPlan plan, int rasterSize, Log log) =>
        Prepare(name, plan, rasterSize, log) is { } prepared ? Upload(prepared) : null;

    /// <summary>The processor's part of <see cref="Build"/>, or null when no font draws anything of the atlas.</summary>
    public static Prepared? Prepare(string name, GlyphPlan plan, int rasterSize, Log log)
    {
        // A refusal moves characters further down the order, so this ends within as many rounds as there are fonts.
        for (int round = 0; round < 16; round++)
        {
            var sources = plan.Sources.ToList();
            if (sources.Count == 0) return null;
            // The Latin font, when it draws anything, sets the em, the baseline and the line height.
            var primary = plan.SourceOf('M') is { } m ? sources.First(s => s.Font == m) : sources[0];
            var metrics = primary.Face.Metrics;
            float emPixels = rasterSize / metrics.HeightPerEm;
            int baseline = (int)(metrics.Ascender * (float)rasterSize / (metrics.Ascender - metrics.Descender));

            var glyphs = new List<Glyph>();
            bool refused = false;
            foreach (var (font, face, codepoints) in sources)
            {
                var loaded = Rasterise(font, face, codepoints, emPixels, baseline, log);
                var drawn = loaded.ToDictionary(g => g.Codepoint);
                var blank = codepoints.Where(c => !Inkless(c) && !(drawn.TryGetValue(c, out var g) && HasInk(g))).ToList();
                if (blank.Count > 0)
                {
                    log.Warning($"{font} draws {GlyphPlan.Ranges(blank)} blank; they come from the fonts after it.");
                    plan.Refuse(font, blank);
                    refused = true;
                    break;
                }
                glyphs.AddRange(loaded);
            }
            if (refused) continue;
            return Pack(name, glyphs, rasterSize, metrics);
        }
        log.Warning("The fonts kept drawing characters blank; the atlas is left out.");
        return null;
    }

    static bool HasInk(Glyph glyph) => glyph.Width > 0 && glyph.Height > 0 && glyph.Pixels.Any(p => p != 0);

    static List<Glyph> Rasterise(FontSource font, FontFace face, IReadOnlyList<int> codepoints, float emPixels, int baseline, Log log)
    {
        using var single = face.File.AsSingleFont(font.Index);
        var fm = face.Metrics;
        int pixelHeight = Math.Max(1, (int)MathF.Round(emPixels * fm.HeightPerEm));
        float scale = (float)pixelHeight / (fm.Ascender - fm.Descender);
        int shift = baseline - (int)(fm.Ascender * scale);
        var list = new int[codepoints.Count];
        for (int i = 0; i < list.Length; i++) list[i] = codepoints[i];

        GlyphInfo* infos;
        fixed (int* wanted = list)
            infos = Raylib.LoadFontData(single.Data, single.Length, pixelHeight, wanted, list.Length, FontType.Default);
        var glyphs = new List<Glyph>(list.Length);
        if (infos is null)
        {
            log.Warning($"{font} could not be rasterised.");
            return glyphs;
        }
        try
        {
            for (int i = 0; i < list.Length; i++)
            {
                var info = infos[i];
                int codepoint = list[i];
                bool picture = info.Image.Data is not null && !Inkless(codepoint);
                int width = picture ? info.Image.Width : 0, height = picture ? info.Image.Height : 0;
                var pixels = new byte[width * height];
                if (picture) new ReadOnlySpan<byte>(info.Image.Data, pixels.Length).CopyTo(pixels);
                // A space has no picture, so its advance is read from the font itself.
                int advance = picture ? info.AdvanceX : (int)(face.AdvanceOf(codepoint) * scale);
                glyphs.Add(new Glyph(codepoint, picture ? info.OffsetX : 0, picture ? info.OffsetY + shift : 0, advance, width, height, pixels));
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, list.Length);
        }
        return glyphs;
    }

    static Prepared Pack(string name, List<Glyph> glyphs, int rasterSize, FontFileMetrics metrics)
    {
        var layout = AtlasLayout.Pack(glyphs.Select(g => (g.Width, g.Height)).ToList(), Padding);
        // The ink's coverage, a byte a texel: drawn as white ink of that opacity, as the text drawing tints it.
        var pixels = new byte[layout.Width * layout.Height];
        var recs = new Rectangle[glyphs.Count];
        var infos = new GlyphInfo[glyphs.Count];
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            var (x, y) = layout.Positions[i];
            for (int row = 0; row < glyph.Height; row++)
                for (int column = 0; column < glyph.Width; column++)
                    pixels[(y + row) * layout.Width + x + column] = glyph.Pixels[row * glyph.Width + column];
            recs[i] = new Rectangle(x, y, glyph.Width, glyph.Height);
            infos[i] = new GlyphInfo { Value = glyph.Codepoint, OffsetX = glyph.OffsetX, OffsetY = glyph.OffsetY, AdvanceX = glyph.Advance };
        }
        // The mipmaps worked out here: the driver takes far longer to make them on the window's thread.
        var chain = MipChain.Build(pixels, layout.Width, layout.Height, 1);
        return new Prepared(name, rasterSize, metrics, layout.Width, layout.Height, chain, recs, infos);
    }

    /// <summary>Puts a prepared atlas on the graphics card. Needs the window.</summary>
    public static LoadedFont Upload(Prepared prepared)
    {
        var texture = UploadCoverage(prepared.Chain, prepared.Width, prepared.Height);
        int count = prepared.Infos.Length;
        // Raylib frees these when the font is unloaded.
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var infos = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        prepared.Recs.CopyTo(new Span<Rectangle>(recs, count));
        prepared.Infos.CopyTo(new Span<GlyphInfo>(infos, count));
        var atlas = new Raylib_cs.Font
        {
            BaseSize = prepared.RasterSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = infos,
        };
        var metrics = prepared.Metrics;
        return new LoadedFont(prepared.Name, atlas, MetricsOf(atlas, metrics.HeightPerEm, metrics.LineHeightPerEm), Pictured(atlas), owned: true);
    }

    // One channel read as opacity where the driver can; else white grey and the coverage as opacity, two bytes a
    // texel, which draws the same.
    static Texture2D UploadCoverage(byte[] chain, int width, int height)
    {
        if (AlphaTexture.Supported)
        {
            var texture = SpriteProvider.UploadChain(chain, width, height, PixelFormat.UncompressedGrayscale);
            AlphaTexture.ReadAsOpacity(texture);
            return texture;
        }
        return SpriteProvider.UploadChain(MipChain.AsWhiteInk(chain), width, height, PixelFormat.UncompressedGrayAlpha);
    }

    public static LoadedFont BuiltIn()
    {
        var atlas = Raylib.GetFontDefault();
        // The bitmap font has no em; its pixel height serves as one, with the line spacing it is drawn with.
        return new LoadedFont(Gloomkeep.Engine.UI.Font.Default.Name, atlas, MetricsOf(atlas, 1f, 1.2f), Pictured(atlas), owned: false);
    }

    /// <summary>Frees an atlas this builder made: its texture, its glyphs and their rectangles.</summary>
    public static void Unload(LoadedFont font) => Raylib.UnloadFont(font.Atlas);

    // The characters whose glyph has a picture in the atlas.
    static HashSet<int> Pictured(Raylib_cs.Font atlas)
    {
        var pictured = new HashSet<int>();
        for (int i = 0; i < atlas.GlyphCount; i++)
            if (atlas.Recs[i].Width > 0 && atlas.Recs[i].Height > 0) pictured.Add(atlas.Glyphs[i].Value);
        return pictured;
    }

    static FaceMetrics MetricsOf(Raylib_cs.Font atlas, float heightPerEm, float lineHeightPerEm)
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
}
