using Gloomkeep.Engine.Rendering;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// A run of still sprites (or their outlines) drawn once into a texture anchored in the world, then shown each
/// frame as one quad wherever the camera looks. It keeps a copy of what it holds and the scale it was drawn at,
/// so any change to the run, or a new camera scale, draws it again.
/// </summary>
internal sealed class CachedLayer(bool pixelAligned = false) : IDisposable
{
    /// <summary>The largest side of a cache texture; a larger run is drawn sprite by sprite.</summary>
    public const int MaxSide = 8192;

    /// <summary>The texture is shown in square cells of this many pixels, only those something was drawn in.</summary>
    const int CellPixels = 32;

    // Per cell: nothing drawn in it, something see-through, or fully covered (drawn without blending).
    const byte Empty = 0, SeeThrough = 1, Covered = 2;

    SpriteDraw[] held = [];
    byte[] occupied = [];
    int cellsX, cellsY;
    int heldCount;
    float heldScale;
    bool heldOutlines;
    RenderTexture2D texture;
    TextureFilter shownFilter;

    /// <summary>The world point at the texture's bottom-left corner, and the texture's size in world units.</summary>
    public Vector2 WorldMin { get; private set; }
    public Vector2 WorldSize { get; private set; }

    public RenderTexture2D Texture => texture;

    /// <summary>Frames since the cache was last shown; a cache unused for a while gives its texture back.</summary>
    public int IdleFrames { get; set; }

    /// <summary>Whether the cache holds exactly these sprites at this scale, with their outlines or without.</summary>
    public bool Holds(ReadOnlySpan<DrawItem> items, float pixelsPerUnit, bool withOutlines = false)
    {
        return texture.Id != 0 && heldScale == pixelsPerUnit && heldOutlines == withOutlines && SameSprites(held.AsSpan(0, heldCount), items);
    }

    /// <summary>Whether a run of items draws exactly the sprites held, in the same order.</summary>
    public static bool SameSprites(ReadOnlySpan<SpriteDraw> held, ReadOnlySpan<DrawItem> items)
    {
        if (held.Length != items.Length) return false;
        for (int i = 0; i < items.Length; i++)
            if (!held[i].Equals(items[i].Sprite)) return false;
        return true;
    }

    /// <summary>
    /// Makes the texture cover <paramref name="worldMin"/> to <paramref name="worldMax"/> at the scale and remembers
    /// the sprites; false (and nothing kept) when that would be too large a texture.
    /// </summary>
    public bool Prepare(ReadOnlySpan<DrawItem> items, float pixelsPerUnit, Vector2 worldMin, Vector2 worldMax, in Matrix3x2 worldToView,
        bool withOutlines = false)
    {
        // The texture's pixels line up with the view's as the camera stands now, so while it stands there (or
        // moves by whole pixels) the cache shows exactly what drawing the sprites would.
        var inView = Vector2.Transform(worldMin, worldToView);
        var snapped = new Vector2(MathF.Floor(inView.X), MathF.Floor(inView.Y));
        worldMin -= (inView - snapped) / pixelsPerUnit;
        // One pixel of margin all round, so the quad's filtered edge fades to nothing outside the run; a cache shown
        // on whole pixels needs none (and its drawing keeps the view's rounding).
        int margin = pixelAligned ? 0 : 1;
        int width = (int)MathF.Ceiling((worldMax.X - worldMin.X) * pixelsPerUnit) + 2 * margin;
        int height = (int)MathF.Ceiling((worldMax.Y - worldMin.Y) * pixelsPerUnit) + 2 * margin;
        if (width > MaxSide || height > MaxSide || width <= 2 || height <= 2)
        {
            Release();
            return false;
        }
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            Release();
            texture = RenderTargets.Create(width, height);
            // A cache always shown on whole pixels needs no filtering, which costs the software renderer a lot.
            shownFilter = pixelAligned ? TextureFilter.Point : TextureFilter.Bilinear;
            Raylib.SetTextureFilter(texture.Texture, shownFilter);
        }
        WorldMin = worldMin - new Vector2(margin / pixelsPerUnit);
        WorldSize = new Vector2(width, height) / pixelsPerUnit;
        if (held.Length < items.Length) held = new SpriteDraw[Math.Max(items.Length, held.Length * 2)];
        for (int i = 0; i < items.Length; i++) held[i] = items[i].Sprite;
        heldCount = items.Length;
        heldScale = pixelsPerUnit;
        heldOutlines = withOutlines;
        cellsX = (width + CellPixels - 1) / CellPixels;
        cellsY = (height + CellPixels - 1) / CellPixels;
        if (occupied.Length < cellsX * cellsY) occupied = new byte[cellsX * cellsY];
        Array.Clear(occupied, 0, cellsX * cellsY);
        CoversAll = false;
        return true;
    }

    /// <summary>Marks the cells a world box touches as holding something (a sprite, an outline with its shadow).</summary>
    public void Occupy(Vector2 worldMin, Vector2 worldMax)
    {
        var (x0, y0) = CellOf(worldMin);
        var (x1, y1) = CellOf(worldMax);
        for (int y = Math.Max(0, y0); y <= Math.Min(cellsY - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(cellsX - 1, x1); x++)
                occupied[y * cellsX + x] = SeeThrough;
    }

    /// <summary>
    /// Reads the drawn texture back once and marks the cells it covers fully, with their neighbouring texels (a
    /// filtered edge reads those): they are shown without blending, which the software renderer does far faster.
    /// For caches holding premultiplied colour and cover.
    /// </summary>
    public unsafe void FindCoveredCells()
    {
        Rlgl.DrawRenderBatchActive();
        CoversAll = false;
        var image = Raylib.LoadImageFromTexture(texture.Texture);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UnloadImage(image);
            return;
        }
        int w = image.Width, h = image.Height;
        CoversAll = true;
        var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4);
        for (int cy = 0; cy < cellsY; cy++)
        {
            for (int cx = 0; cx < cellsX; cx++)
            {
                if (occupied[cy * cellsX + cx] == Empty) continue;
                int x0 = cx * CellPixels - 1, x1 = (cx + 1) * CellPixels, y0 = cy * CellPixels - 1, y1 = (cy + 1) * CellPixels;
                // The texture's edge is clamped to nothing: a cell there stays see-through, unless the cache is
                // never filtered (then a cell shows its own texels only).
                if (pixelAligned) (x0, y0, x1, y1) = (x0 + 1, y0 + 1, x1 - 1, y1 - 1);
                bool covered = pixelAligned || (x0 >= 0 && y0 >= 0 && x1 < w && y1 < h);
                for (int y = Math.Max(0, y0); covered && y <= Math.Min(h - 1, y1); y++)
                    for (int x = Math.Max(0, x0); covered && x <= Math.Min(w - 1, x1); x++)
                        covered = pixels[(y * w + x) * 4 + 3] == 255;
                if (covered) occupied[cy * cellsX + cx] = Covered;
                else CoversAll = false;
            }
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Whether every cell is fully covered (<see cref="FindCoveredCells"/>): the cache hides all that lies below it.</summary>
    public bool CoversAll { get; private set; }

    (int X, int Y) CellOf(Vector2 world)
    {
        var pixel = (world - WorldMin) * heldScale;
        return ((int)MathF.Floor(pixel.X / CellPixels), (int)MathF.Floor(pixel.Y / CellPixels));
    }

    /// <summary>Whether, seen through <paramref name="worldToView"/>, the texture's pixels fall on the view's whole pixels.</summary>
    public bool OnWholePixels(in Matrix3x2 worldToView)
    {
        var textureToView = Matrix3x2.CreateScale(1f / heldScale) * Matrix3x2.CreateTranslation(WorldMin) * worldToView;
        return OnWholePixels(textureToView.M31) && OnWholePixels(textureToView.M32);
    }

    /// <summary>
    /// How far off whole pixels a cache may lie and still be shown without filtering: what that moves shows no
    /// more than a step of the colours' own rounding.
    /// </summary>
    public const float PixelTolerance = 1f / 64f;

    static bool OnWholePixels(float value) => MathF.Abs(value - MathF.Round(value)) < PixelTolerance;

    /// <summary>Whether two maps to the view place everything within <see cref="PixelTolerance"/> of each other.</summary>
    public static bool SamePlace(in Matrix3x2 a, in Matrix3x2 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22
        && MathF.Abs(a.M31 - b.M31) < PixelTolerance && MathF.Abs(a.M32 - b.M32) < PixelTolerance;

    /// <summary>The map from world units to the texture's pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 WorldToTexture => Matrix3x2.CreateTranslation(-WorldMin) * Matrix3x2.CreateScale(heldScale);

    /// <summary>
    /// Shows the cells that hold something and lie in the view (of <paramref name="viewWidth"/> ×
    /// <paramref name="viewHeight"/> pixels, seen through an unturned camera) where they belong; a row's neighbouring
    /// cells go as one quad. The caller chooses the blending of the see-through ones; fully covered cells (see
    /// <see cref="FindCoveredCells"/>) replace what lies below.
    /// </summary>
    public void Draw(ViewPainter painter, in Matrix3x2 worldToView, int viewWidth, int viewHeight)
    {
        IdleFrames = 0;
        var toTexture = Matrix3x2.Invert(worldToView, out var viewToWorld) ? viewToWorld * WorldToTexture : WorldToTexture;
        var low = Vector2.Transform(Vector2.Zero, toTexture);
        var high = Vector2.Transform(new Vector2(viewWidth, viewHeight), toTexture);
        var cells = (
            FromX: Math.Max(0, (int)MathF.Floor(MathF.Min(low.X, high.X) / CellPixels)),
            ToX: Math.Min(cellsX - 1, (int)MathF.Floor(MathF.Max(low.X, high.X) / CellPixels)),
            FromY: Math.Max(0, (int)MathF.Floor(MathF.Min(low.Y, high.Y) / CellPixels)),
            ToY: Math.Min(cellsY - 1, (int)MathF.Floor(MathF.Max(low.Y, high.Y) / CellPixels)));
        var textureToWorld = Matrix3x2.CreateScale(1f / heldScale) * Matrix3x2.CreateTranslation(WorldMin);
        var textureToView = textureToWorld * worldToView;
        // On whole pixels a texel is a pixel: filtering would only cost.
        var filter = pixelAligned || (OnWholePixels(textureToView.M31) && OnWholePixels(textureToView.M32)) ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != shownFilter)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(texture.Texture, filter);
            shownFilter = filter;
        }
        Raylib.BeginShaderMode(CopyShader());
        DrawCells(painter, textureToView, cells, SeeThrough);
        if (HasCovered(cells))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawCells(painter, textureToView, cells, Covered);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndShaderMode();
    }

    bool HasCovered((int FromX, int ToX, int FromY, int ToY) cells)
    {
        for (int y = cells.FromY; y <= cells.ToY; y++)
            for (int x = cells.FromX; x <= cells.ToX; x++)
                if (occupied[y * cellsX + x] == Covered) return true;
        return false;
    }

    // The cells of one kind as quads, a row's neighbours together.
    void DrawCells(ViewPainter painter, in Matrix3x2 textureToView, (int FromX, int ToX, int FromY, int ToY) cells, byte kind)
    {
        float w = texture.Texture.Width, h = texture.Texture.Height;
        for (int y = cells.FromY; y <= cells.ToY; y++)
        {
            for (int x = cells.FromX; x <= cells.ToX; x++)
            {
                if (occupied[y * cellsX + x] != kind) continue;
                int end = x;
                while (end + 1 <= cells.ToX && occupied[y * cellsX + end + 1] == kind) end++;
                float left = x * CellPixels, right = MathF.Min((end + 1) * CellPixels, w);
                float bottom = y * CellPixels, top = MathF.Min((y + 1) * CellPixels, h);
                // A render texture's rows run bottom-up.
                painter.Quad(texture.Texture,
                    Vector2.Transform(new Vector2(left, bottom), textureToView), Vector2.Transform(new Vector2(right, bottom), textureToView),
                    Vector2.Transform(new Vector2(right, top), textureToView), Vector2.Transform(new Vector2(left, top), textureToView),
                    left / w, right / w, top / h, bottom / h, Raylib_cs.Color.White);
                x = end;
            }
        }
    }

    static Shader copyShader;

    // The texture as it is, without the tint the default shader multiplies in: cheaper per pixel.
    static Shader CopyShader()
    {
        if (copyShader.Id == 0) copyShader = Raylib.LoadShaderFromMemory(null, CopyFragment);
        return copyShader;
    }

    const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    public void Release()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
        heldCount = 0;
        CoversAll = false;
    }

    public void Dispose() => Release();
}
