using Gloomkeep.Engine.Rendering;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// A run of still sprites (or their outlines) drawn once into a texture anchored in the world, then shown each
/// frame as one quad wherever the camera looks. It keeps a copy of what it holds and the scale it was drawn at,
/// so any change to the run, or a new camera scale, draws it again. Where a still camera stands, the part of it in
/// the view is drawn again onto the view's pixels ("settling"), into a texture of its own a part a frame; that one
/// is shown once complete, for as long as the camera stays within half a pixel of there.
/// </summary>
internal sealed class CachedLayer(bool pixelAligned = false) : IDisposable
{
    /// <summary>The largest side of a cache texture; a larger run is drawn sprite by sprite.</summary>
    public const int MaxSide = 8192;

    /// <summary>The texture is shown in square cells of this many pixels, only those something was drawn in.</summary>
    public const int CellPixels = 32;

    // Per cell: nothing drawn in it, something see-through, or fully covered (drawn without blending).
    const byte Empty = 0, SeeThrough = 1, Covered = 2;

    // A texture anchored in the world with its cells; the one shown, and the one a settle draws into.
    sealed class Surface
    {
        public RenderTexture2D Texture;
        public TextureFilter Filter;
        public Vector2 WorldMin, WorldSize;
        public byte[] Cells = [];
        public int CellsX, CellsY;

        public void Release()
        {
            if (Texture.Id != 0) Raylib.UnloadRenderTexture(Texture);
            Texture = default;
        }
    }

    SpriteDraw[] held = [];
    int heldCount;
    float heldScale;
    bool heldOutlines;
    readonly Surface whole = new();
    // The part in the view drawn for where the camera stands (shown while it stays near), and the next such
    // drawing under way (a camera creeping to a halt moves on from the last).
    Surface settled = new(), next = new();
    // The surface drawn into: the whole one when the cache is drawn at once, the next settled one while it settles.
    Surface? drawing;
    // Whether the settled surface is complete, and where the camera stood for it.
    bool settleDone;
    Matrix3x2 settledAt;

    /// <summary>The world point at the bottom-left corner of the texture being drawn, and its size in world units.</summary>
    public Vector2 WorldMin => Drawing.WorldMin;
    public Vector2 WorldSize => Drawing.WorldSize;

    /// <summary>The texture being drawn (the one shown, unless the cache is settling).</summary>
    public RenderTexture2D Texture => Drawing.Texture;

    Surface Drawing => drawing ?? whole;

    /// <summary>Frames since the cache was last shown; a cache unused for a while gives its texture back.</summary>
    public int IdleFrames { get; set; }

    /// <summary>The sprites held, in order.</summary>
    public ReadOnlySpan<SpriteDraw> Held => held.AsSpan(0, heldCount);

    /// <summary>Whether the cache holds the outlines under its sprites.</summary>
    public bool HoldsOutlines => heldOutlines;

    /// <summary>Whether the cache holds exactly these sprites at this scale, with their outlines or without.</summary>
    public bool Holds(ReadOnlySpan<DrawItem> items, float pixelsPerUnit, bool withOutlines = false)
    {
        return whole.Texture.Id != 0 && heldScale == pixelsPerUnit && heldOutlines == withOutlines && SameSprites(held.AsSpan(0, heldCount), items);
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
    /// the sprites; false (and nothing kept) when that would be too large a texture. A settle under way is dropped.
    /// </summary>
    public bool Prepare(ReadOnlySpan<DrawItem> items, float pixelsPerUnit, Vector2 worldMin, Vector2 worldMax, in Matrix3x2 worldToView,
        bool withOutlines = false)
    {
        DropSettled();
        if (!Fit(whole, pixelsPerUnit, worldMin, worldMax, worldToView))
        {
            Release();
            return false;
        }
        // A settle's cells are no more: made now, not while the level is played.
        foreach (var surface in (ReadOnlySpan<Surface>)[settled, next])
            if (!pixelAligned && surface.Cells.Length < whole.Cells.Length) surface.Cells = new byte[whole.Cells.Length];
        if (held.Length < items.Length) held = new SpriteDraw[Math.Max(items.Length, held.Length * 2)];
        for (int i = 0; i < items.Length; i++) held[i] = items[i].Sprite;
        heldCount = items.Length;
        heldScale = pixelsPerUnit;
        heldOutlines = withOutlines;
        CoversAll = false;
        return true;
    }

    // Places a surface over the world box at the scale, its pixels on the view's as the camera stands now, with
    // a texture of the size that needs; false when that would be too large.
    bool Fit(Surface surface, float pixelsPerUnit, Vector2 worldMin, Vector2 worldMax, in Matrix3x2 worldToView)
    {
        // The texture's pixels line up with the view's as the camera stands now, so while it stands there (or
        // moves by whole pixels) the cache shows exactly what drawing the sprites would.
        var inView = Vector2.Transform(worldMin, worldToView);
        var snapped = new Vector2(MathF.Floor(inView.X), MathF.Floor(inView.Y));
        // One pixel of margin all round, so the quad's filtered edge fades to nothing outside the run; a cache shown
        // on whole pixels needs none (and its drawing keeps the view's rounding). Moved onto the view's pixels, the box
        // grows by less than a pixel: with that pixel always there, the size does not follow the camera's sub-pixel
        // offset, and a settle draws into a texture of the same size.
        int margin = pixelAligned ? 0 : 1, slack = pixelAligned ? 0 : 1;
        int width = (int)MathF.Ceiling((worldMax.X - worldMin.X) * pixelsPerUnit) + slack + 2 * margin;
        int height = (int)MathF.Ceiling((worldMax.Y - worldMin.Y) * pixelsPerUnit) + slack + 2 * margin;
        worldMin -= (inView - snapped) / pixelsPerUnit;
        if (width > MaxSide || height > MaxSide || width <= 2 || height <= 2) return false;
        if (surface.Texture.Id == 0 || surface.Texture.Texture.Width != width || surface.Texture.Texture.Height != height)
        {
            surface.Release();
            surface.Texture = RenderTargets.Create(width, height);
            // A cache always shown on whole pixels needs no filtering, which costs the software renderer a lot.
            surface.Filter = pixelAligned ? TextureFilter.Point : TextureFilter.Bilinear;
            Raylib.SetTextureFilter(surface.Texture.Texture, surface.Filter);
        }
        surface.WorldMin = worldMin - new Vector2(margin / pixelsPerUnit);
        surface.WorldSize = new Vector2(width, height) / pixelsPerUnit;
        surface.CellsX = (width + CellPixels - 1) / CellPixels;
        surface.CellsY = (height + CellPixels - 1) / CellPixels;
        if (surface.Cells.Length < surface.CellsX * surface.CellsY) surface.Cells = new byte[surface.CellsX * surface.CellsY];
        Array.Clear(surface.Cells, 0, surface.CellsX * surface.CellsY);
        return true;
    }

    /// <summary>Whether the cache is being drawn again, a part a frame, for a still camera.</summary>
    public bool Settling => drawing is not null;

    /// <summary>Where the camera stood when the settle began: it is only good while the camera stands there.</summary>
    public Matrix3x2 SettleAt { get; private set; }

    /// <summary>How far the settle has come: the next outline, sprite or row of cells to do, by <see cref="SettlePhase"/>.</summary>
    public int SettleNext { get; set; }

    public SettleStep SettlePhase { get; set; }

    /// <summary>The next row of the texture to draw of a sprite drawn in bands, or 0.</summary>
    public int SettleBand { get; set; }

    public enum SettleStep { Outlines, Sprites, Cells }

    /// <summary>
    /// Starts drawing the sprites held that reach into the world box <paramref name="worldMin"/> to
    /// <paramref name="worldMax"/> (the part of the cache in the view) again into the second texture, its pixels
    /// on the view's as the camera stands now; the whole cache is shown until <see cref="FinishSettle"/>. False
    /// when it cannot.
    /// </summary>
    public bool BeginSettle(Vector2 worldMin, Vector2 worldMax, in Matrix3x2 worldToView)
    {
        drawing = null;
        if (!Fit(next, heldScale, worldMin, worldMax, worldToView))
        {
            next.Release();
            return false;
        }
        drawing = next;
        SettleAt = worldToView;
        SettleNext = 0;
        SettleBand = 0;
        SettlePhase = SettleStep.Outlines;
        return true;
    }

    /// <summary>The world box the settle draws (its texture's).</summary>
    public (Vector2 Min, Vector2 Max) SettleBox => (next.WorldMin, next.WorldMin + next.WorldSize);

    /// <summary>Shows what the settle drew (instead of the last settle's) while the camera stays near where it began.</summary>
    public void FinishSettle()
    {
        if (drawing is null) return;
        drawing = null;
        (settled, next) = (next, settled);
        next.Release();
        settleDone = true;
        settledAt = SettleAt;
    }

    /// <summary>Drops the settle under way, if any, and gives its texture back.</summary>
    public void CancelSettle()
    {
        drawing = null;
        next.Release();
    }

    // Drops what settles did: the camera went elsewhere, or the cache is drawn again.
    void DropSettled()
    {
        CancelSettle();
        settleDone = false;
        settled.Release();
    }

    /// <summary>Whether a settle done for where the camera stands now is shown.</summary>
    public bool SettledAt(in Matrix3x2 worldToView) => settleDone && SamePlace(settledAt, worldToView);

    // Whether the camera is near enough where the shown settle was drawn for it still to cover the view (it
    // reaches a pixel past it), filtered where it lies between pixels.
    bool NearSettled(in Matrix3x2 worldToView) =>
        settleDone && settledAt.M11 == worldToView.M11 && settledAt.M12 == worldToView.M12 && settledAt.M21 == worldToView.M21
        && settledAt.M22 == worldToView.M22 && MathF.Abs(settledAt.M31 - worldToView.M31) < 0.5f && MathF.Abs(settledAt.M32 - worldToView.M32) < 0.5f;

    /// <summary>Rows of cells in the texture being drawn.</summary>
    public int CellRows => Drawing.CellsY;

    /// <summary>Marks the cells a world box touches as holding something (a sprite, an outline with its shadow).</summary>
    public void Occupy(Vector2 worldMin, Vector2 worldMax)
    {
        var surface = Drawing;
        var (x0, y0) = CellOf(surface, worldMin);
        var (x1, y1) = CellOf(surface, worldMax);
        for (int y = Math.Max(0, y0); y <= Math.Min(surface.CellsY - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(surface.CellsX - 1, x1); x++)
                surface.Cells[y * surface.CellsX + x] = SeeThrough;
    }

    // The pixel rows read back for one band of cells, kept from band to band.
    static byte[] readBack = [];

    /// <summary>
    /// Reads the drawn texture back (its rows for cell rows <paramref name="fromRow"/> up to, not including,
    /// <paramref name="toRow"/>) and marks the cells it covers fully, with their neighbouring texels (a filtered
    /// edge reads those): they are shown without blending, which the software renderer does far faster. For
    /// caches holding premultiplied colour and cover; the texture's framebuffer must be the one drawn into.
    /// </summary>
    public unsafe void FindCoveredCells(int fromRow = 0, int toRow = int.MaxValue)
    {
        var surface = Drawing;
        toRow = Math.Min(toRow, surface.CellsY);
        if (fromRow >= toRow) return;
        Rlgl.DrawRenderBatchActive();
        // Whether all is covered is the whole cache's (a settle's part in the view does not say).
        bool whole = drawing is null;
        if (whole) CoversAll = false;
        int w = surface.Texture.Texture.Width, h = surface.Texture.Texture.Height;
        int firstPixelRow = Math.Max(0, fromRow * CellPixels - 1), endPixelRow = Math.Min(h, toRow * CellPixels + 1);
        int rows = endPixelRow - firstPixelRow;
        if (readBack.Length < w * rows * 4) readBack = new byte[w * rows * 4];
        fixed (byte* data = readBack)
        {
            if (!RenderTargets.ReadPixels(0, firstPixelRow, w, rows, data)) return;
        }
        var pixels = new ReadOnlySpan<byte>(readBack, 0, w * rows * 4);
        bool all = whole && fromRow == 0 && toRow == surface.CellsY;
        for (int cy = fromRow; cy < toRow; cy++)
        {
            for (int cx = 0; cx < surface.CellsX; cx++)
            {
                if (surface.Cells[cy * surface.CellsX + cx] == Empty) continue;
                int x0 = cx * CellPixels - 1, x1 = (cx + 1) * CellPixels, y0 = cy * CellPixels - 1, y1 = (cy + 1) * CellPixels;
                // The texture's edge is clamped to nothing: a cell there stays see-through, unless the cache is
                // never filtered (then a cell shows its own texels only).
                if (pixelAligned) (x0, y0, x1, y1) = (x0 + 1, y0 + 1, x1 - 1, y1 - 1);
                bool covered = pixelAligned || (x0 >= 0 && y0 >= 0 && x1 < w && y1 < h);
                for (int y = Math.Max(0, y0); covered && y <= Math.Min(h - 1, y1); y++)
                    for (int x = Math.Max(0, x0); covered && x <= Math.Min(w - 1, x1); x++)
                        covered = pixels[((y - firstPixelRow) * w + x) * 4 + 3] == 255;
                if (covered) surface.Cells[cy * surface.CellsX + cx] = Covered;
                else all = false;
            }
        }
        if (whole) CoversAll = all;
    }

    /// <summary>Whether every cell is fully covered (<see cref="FindCoveredCells"/>): the cache hides all that lies below it.</summary>
    public bool CoversAll { get; private set; }

    (int X, int Y) CellOf(Surface surface, Vector2 world)
    {
        var pixel = (world - surface.WorldMin) * heldScale;
        return ((int)MathF.Floor(pixel.X / CellPixels), (int)MathF.Floor(pixel.Y / CellPixels));
    }

    /// <summary>
    /// Whether, seen through <paramref name="worldToView"/>, what is shown lies on the view's whole pixels: the
    /// whole cache, or a settle done where the camera stands.
    /// </summary>
    public bool OnWholePixels(in Matrix3x2 worldToView)
    {
        if (SettledAt(worldToView)) return true;
        var textureToView = Matrix3x2.CreateScale(1f / heldScale) * Matrix3x2.CreateTranslation(whole.WorldMin) * worldToView;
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

    /// <summary>The map from world units to the pixels of the texture being drawn (origin bottom-left, y up).</summary>
    public Matrix3x2 WorldToTexture => Matrix3x2.CreateTranslation(-Drawing.WorldMin) * Matrix3x2.CreateScale(heldScale);

    /// <summary>
    /// Shows the cells that hold something and lie in the view (of <paramref name="viewWidth"/> ×
    /// <paramref name="viewHeight"/> pixels, seen through an unturned camera) where they belong; a row's neighbouring
    /// cells go as one quad. The caller chooses the blending of the see-through ones; fully covered cells (see
    /// <see cref="FindCoveredCells"/>) replace what lies below.
    /// </summary>
    public void Draw(ViewPainter painter, in Matrix3x2 worldToView, int viewWidth, int viewHeight)
    {
        IdleFrames = 0;
        // A settle done elsewhere is no good any more: the camera moved on.
        if (settleDone && !NearSettled(worldToView)) DropSettled();
        var surface = settleDone ? settled : whole;
        var worldToTexture = Matrix3x2.CreateTranslation(-surface.WorldMin) * Matrix3x2.CreateScale(heldScale);
        var toTexture = Matrix3x2.Invert(worldToView, out var viewToWorld) ? viewToWorld * worldToTexture : worldToTexture;
        var low = Vector2.Transform(Vector2.Zero, toTexture);
        var high = Vector2.Transform(new Vector2(viewWidth, viewHeight), toTexture);
        var cells = (
            FromX: Math.Max(0, (int)MathF.Floor(MathF.Min(low.X, high.X) / CellPixels)),
            ToX: Math.Min(surface.CellsX - 1, (int)MathF.Floor(MathF.Max(low.X, high.X) / CellPixels)),
            FromY: Math.Max(0, (int)MathF.Floor(MathF.Min(low.Y, high.Y) / CellPixels)),
            ToY: Math.Min(surface.CellsY - 1, (int)MathF.Floor(MathF.Max(low.Y, high.Y) / CellPixels)));
        var textureToWorld = Matrix3x2.CreateScale(1f / heldScale) * Matrix3x2.CreateTranslation(surface.WorldMin);
        var textureToView = textureToWorld * worldToView;
        // On whole pixels a texel is a pixel: filtering would only cost.
        var filter = pixelAligned || (OnWholePixels(textureToView.M31) && OnWholePixels(textureToView.M32)) ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != surface.Filter)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(surface.Texture.Texture, filter);
            surface.Filter = filter;
        }
        Raylib.BeginShaderMode(CopyShader());
        DrawCells(painter, surface, textureToView, cells, SeeThrough);
        if (HasCovered(surface, cells))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawCells(painter, surface, textureToView, cells, Covered);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndShaderMode();
    }

    static bool HasCovered(Surface surface, (int FromX, int ToX, int FromY, int ToY) cells)
    {
        for (int y = cells.FromY; y <= cells.ToY; y++)
            for (int x = cells.FromX; x <= cells.ToX; x++)
                if (surface.Cells[y * surface.CellsX + x] == Covered) return true;
        return false;
    }

    // The cells of one kind as quads, a row's neighbours together.
    static void DrawCells(ViewPainter painter, Surface surface, in Matrix3x2 textureToView, (int FromX, int ToX, int FromY, int ToY) cells, byte kind)
    {
        var texture = surface.Texture.Texture;
        float w = texture.Width, h = texture.Height;
        var occupied = surface.Cells;
        int cellsX = surface.CellsX;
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
                painter.Quad(texture,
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
        DropSettled();
        whole.Release();
        heldCount = 0;
        CoversAll = false;
    }

    public void Dispose() => Release();
}
