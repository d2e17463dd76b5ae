using System.Text;
using Gloomkeep.Content.Fonts;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineFont = Gloomkeep.Engine.UI.Font;

namespace Gloomkeep.Desktop;

/// <summary>A font atlas on the graphics card with the metrics the text drawing and measuring share.</summary>
public sealed class LoadedFont(string name, Raylib_cs.Font atlas, FaceMetrics metrics, IReadOnlySet<int> pictured, bool owned)
{
    /// <summary>The engine font this atlas stands for.</summary>
    public string Name { get; } = name;

    public Raylib_cs.Font Atlas { get; } = atlas;
    public FaceMetrics Metrics { get; } = metrics;
    internal bool Owned { get; } = owned;

    /// <summary>
    /// True when the atlas draws the character with a glyph of its own (taken from a font that has it) and, unless
    /// it is a space, with a picture: not the "?" stand-in and not a blank.
    /// </summary>
    public bool Draws(int codepoint) => Metrics.Has(codepoint) && (pictured.Contains(codepoint) || FontAtlasBuilder.Inkless(codepoint));
}

/// <summary>
/// The host's fonts by the engine's names: one atlas for each font the language list names ("Default" for the
/// Latin, Greek and Cyrillic scripts, one for each CJK language), holding every character its languages show.
/// Each character comes from the first installed font that has it, in the order of <see cref="FontOrder"/>: the
/// Latin font (DejaVu Sans or Noto Sans), then Noto Sans CJK in the language's own face, then the rest; a font that
/// lacks a character, or draws it blank, never serves it. The log names the font that serves each range. Without
/// any TrueType font the built-in bitmap font stands in (ASCII only), and the log says so. Atlases are rasterised at
/// a size suited to the view (<see cref="Rasterise"/>); the engine's sizes are em sizes.
/// </summary>
public sealed class FontLibrary : IFontCatalog, IDisposable
{
    const int MinimumRasterSize = 24;
    const int MaximumRasterSize = 128;

    readonly Log log;
    readonly List<Atlas> atlases;
    readonly Dictionary<string, Atlas> byName;
    // The font files the atlases' faces read from, mapped for as long as the library lives.
    readonly Dictionary<string, FontFile?> files;
    LoadedFont? builtIn;

    sealed class Atlas(AtlasNeed need, GlyphPlan plan)
    {
        public AtlasNeed Need { get; } = need;
        public GlyphPlan Plan { get; } = plan;
        public LoadedFont? Loaded { get; set; }
        public (int Size, FontAtlasBuilder.Prepared? Atlas)? Prepared { get; set; }
    }

    FontLibrary(Log log, List<Atlas> atlases, Dictionary<string, FontFile?> files)
    {
        this.log = log;
        this.atlases = atlases;
        this.files = files;
        byName = atlases.ToDictionary(a => a.Need.FontName, StringComparer.Ordinal);
    }

    /// <summary>Rasterised size of the atlases now (the rasteriser's pixel height of the Latin font).</summary>
    public int RasterSize { get; private set; }

    public FontMeasurer Measurer { get; private set; } = null!;

    public LoadedFont Default => For(EngineFont.Default);

    /// <summary>
    /// Finds the fonts and plans each atlas from what it must carry: the packaged texts under
    /// <paramref name="resourceFolder"/> and the host's own texts. Loading the atlases waits for
    /// <see cref="Rasterise"/> (it needs the window).
    /// </summary>
    public static FontLibrary Find(Log log, string resourceFolder, IEnumerable<string> hostTexts)
    {
        // fontconfig answers from programs of its own: asked while the texts are read.
        var matched = Task.Run(() => FontFinder.MatchFamily("DejaVu Sans", "Noto Sans"));
        var listed = Task.Run(FontFinder.ListAll);
        var needs = TextCodepoints.ForAtlases(resourceFolder, hostTexts);
        var latin = matched.GetAwaiter().GetResult();
        if (latin is null)
        {
            latin = FontFinder.MatchAny("sans-serif");
            log.Warning(latin is null
                ? "fontconfig found no TrueType font; texts use the built-in bitmap font (ASCII only)."
                : $"fontconfig found neither DejaVu Sans nor Noto Sans; the Latin scripts come from {latin} and the fonts after it.");
        }
        var installed = listed.GetAwaiter().GetResult();
        var files = new Dictionary<string, FontFile?>(StringComparer.Ordinal);
        FontFace? Open(FontSource source)
        {
            FontFile? data;
            // A plan may open a font while the atlases are prepared side by side.
            lock (files)
            {
                if (!files.TryGetValue(source.File, out data))
                {
                    try
                    {
                        data = FontFile.Open(source.File);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        log.Warning($"The font file \"{source.File}\" cannot be read: {ex.Message}");
                    }
                    files[source.File] = data;
                }
            }
            if (data is null) return null;
            try
            {
                return FontFace.Read(data, source.Index);
            }
            catch (InvalidDataException ex)
            {
                log.Warning($"The font {source} cannot be used: {ex.Message}");
                return null;
            }
        }

        var plans = new GlyphPlan[needs.Count];
        Parallel.For(0, needs.Count, i => plans[i] = GlyphPlan.Make(needs[i].Codepoints, FontOrder.For(needs[i].LanguageCodes, latin, installed), Open, needs[i].Welcome));
        var atlases = new List<Atlas>();
        for (int i = 0; i < needs.Count; i++)
        {
            atlases.Add(new Atlas(needs[i], plans[i]));
            log.Info(Describe(needs[i], plans[i]));
        }
        return new FontLibrary(log, atlases, files);
    }

    static string Describe(AtlasNeed need, GlyphPlan plan)
    {
        var text = new StringBuilder($"The font \"{need.FontName}\"");
        if (need.LanguageCodes.Count > 0) text.Append(" (").Append(string.Join(", ", need.LanguageCodes)).Append(')');
        text.Append(" takes its characters from ");
        var lines = plan.Describe().ToList();
        text.Append(lines.Count == 0 ? "no font" : string.Join("; ", lines)).Append('.');
        return text.ToString();
    }

    /// <summary>The rasteriser size for a view: the largest interface text (about 100 canvas units) without upscaling.</summary>
    public static int RasterSizeFor(int viewWidth)
    {
        float pixels = 112f * viewWidth / UiCanvas.DefaultReferenceSize.X;
        int rounded = (int)MathF.Ceiling(pixels / 8f) * 8;
        return Math.Clamp(rounded, MinimumRasterSize, MaximumRasterSize);
    }

    /// <summary>
    /// Works out every atlas at a raster size on the processor's cores, so a <see cref="Rasterise"/> at that size
    /// only uploads them. Needs no window: it runs while the window opens.
    /// </summary>
    public void Prepare(int rasterSize)
    {
        var prepared = new FontAtlasBuilder.Prepared?[atlases.Count];
        Parallel.For(0, atlases.Count, i => prepared[i] = FontAtlasBuilder.Prepare(atlases[i].Need.FontName, atlases[i].Plan, rasterSize, log));
        for (int i = 0; i < atlases.Count; i++) atlases[i].Prepared = (rasterSize, prepared[i]);
    }

    /// <summary>(Re)loads the atlases at a raster size, when it differs from the current one. Needs the window.</summary>
    public void Rasterise(int rasterSize)
    {
        if (rasterSize == RasterSize && atlases.All(a => a.Loaded is not null)) return;
        Unload();
        RasterSize = rasterSize;
        // Not worked out ahead at this size (the window opened at another): worked out now, still on every core.
        if (atlases.Any(a => a.Prepared?.Size != rasterSize)) Prepare(rasterSize);
        foreach (var atlas in atlases)
        {
            var prepared = atlas.Prepared!.Value.Atlas;
            // Uploaded, the processor's copy is let go.
            atlas.Prepared = null;
            atlas.Loaded = prepared is null ? null : FontAtlasBuilder.Upload(prepared);
            if (atlas.Loaded is null && atlas.Need.FontName == EngineFont.Default.Name) atlas.Loaded = BuiltIn();
        }
        var fallback = byName.TryGetValue(EngineFont.Default.Name, out var main) && main.Loaded is not null ? main.Loaded : BuiltIn();
        Measurer = new FontMeasurer(fallback.Metrics, atlases.Where(a => a.Loaded is not null).ToDictionary(a => a.Need.FontName, a => a.Loaded!.Metrics));
    }

    /// <summary>Every font the language list names has an atlas; whether it draws a language's characters is <see cref="MissingCharacters"/>.</summary>
    public bool IsAvailable(EngineFont font) => byName.ContainsKey(font.Name);

    /// <summary>The characters of the texts that the font's atlas cannot draw: no installed font has them.</summary>
    public IReadOnlyList<int> MissingCharacters(EngineFont font, IEnumerable<string> texts)
    {
        var drawn = For(font);
        return texts.SelectMany(t => t.EnumerateRunes())
            .Where(r => !Rune.IsControl(r) && !drawn.Draws(r.Value))
            .Select(r => r.Value).Distinct().Order().ToList();
    }

    /// <summary>The atlas an engine font draws with: its own when loaded, else the default.</summary>
    public LoadedFont For(EngineFont font)
    {
        if (byName.TryGetValue(font.Name, out var atlas) && atlas.Loaded is not null) return atlas.Loaded;
        if (font.Name != EngineFont.Default.Name) return Default;
        return byName.TryGetValue(EngineFont.Default.Name, out var main) && main.Loaded is not null
            ? main.Loaded
            : throw new InvalidOperationException("The fonts are not loaded.");
    }

    LoadedFont BuiltIn() => builtIn ??= FontAtlasBuilder.BuiltIn();

    void Unload()
    {
        foreach (var atlas in atlases)
        {
            if (atlas.Loaded is { Owned: true } loaded) FontAtlasBuilder.Unload(loaded);
            atlas.Loaded = null;
        }
    }

    public void Dispose()
    {
        Unload();
        lock (files)
        {
            foreach (var file in files.Values) file?.Dispose();
            files.Clear();
        }
    }
}
