using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// The drawing primitives the renderers share, in view pixels with the origin at the bottom-left and y up (the
/// engine's screen space); this is the one place that turns them into raylib's top-left coordinates. Angles are
/// degrees counter-clockwise, as in the engine.
/// </summary>
public sealed class ViewPainter(SpriteProvider sprites, FontLibrary fonts)
{
    // Canvas units per texel of a nine-slice border: a 40-texel corner is 32 units, at home on a 1080-wide canvas.
    const float InterfaceUnitsPerTexel = 0.8f;

    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }

    public SpriteProvider Sprites => sprites;
    public FontLibrary Fonts => fonts;

    /// <summary>When set, every text drawn is checked for characters its atlas lacks.</summary>
    public GlyphCheck? Glyphs { get; set; }

    /// <summary>Starts drawing into a view of that size (inside its texture mode).</summary>
    public void Begin(int viewWidth, int viewHeight)
    {
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        // Mirrored objects turn their quads over; nothing here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public Vector2 ToRaylib(Vector2 view) => new(view.X, ViewHeight - view.Y);

    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float value) => float.IsNaN(value) ? (byte)0 : (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    /// <summary>
    /// A textured quad by its corners (bottom-left, bottom-right, top-right, top-left) and the texture
    /// coordinates of its left, right, top and bottom edges.
    /// </summary>
    public void Quad(Texture2D texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft,
        float uLeft, float uRight, float vTop, float vBottom, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(topLeft, uLeft, vTop);
        Vertex(bottomLeft, uLeft, vBottom);
        Vertex(bottomRight, uRight, vBottom);
        Vertex(topRight, uRight, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(Vector2 view, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(view.X, ViewHeight - view.Y);
    }

    /// <summary>An untextured quad whose corners (bottom-left, bottom-right, top-right, top-left) have colours of their own.</summary>
    public void GradientQuad(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft,
        Raylib_cs.Color bottomLeftColor, Raylib_cs.Color bottomRightColor, Raylib_cs.Color topRightColor, Raylib_cs.Color topLeftColor)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(sprites.White.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        ColoredVertex(topLeft, topLeftColor);
        ColoredVertex(bottomLeft, bottomLeftColor);
        ColoredVertex(bottomRight, bottomRightColor);
        ColoredVertex(topRight, topRightColor);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Triangles, three corners at a time, each corner with its colour.</summary>
    public void Triangles(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Raylib_cs.Color> colors)
    {
        // In runs that fit the batch, each run one begin and end.
        const int run = 3 * 1024;
        Rlgl.SetTexture(sprites.White.Texture.Id);
        for (int start = 0; start + 2 < corners.Length; start += run)
        {
            int end = Math.Min(corners.Length - corners.Length % 3, start + run);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < end; i++) ColoredVertex(corners[i], colors[i]);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void ColoredVertex(Vector2 view, Raylib_cs.Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(view.X, ViewHeight - view.Y);
    }

    /// <summary>An axis-aligned rectangle from its lower-left corner.</summary>
    public void FillRect(float x, float y, float width, float height, Raylib_cs.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, ViewHeight - y - height, width, height), color);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Raylib_cs.Color color)
    {
        float shorter = MathF.Min(width, height);
        if (shorter <= 0) return;
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(x, ViewHeight - y - height, width, height), roundness, 12, color);
    }

    public void FillCircle(Vector2 center, float radius, Raylib_cs.Color color) => Raylib.DrawCircleV(ToRaylib(center), radius, color);

    public void Line(Vector2 from, Vector2 to, float width, Raylib_cs.Color color) => Raylib.DrawLineEx(ToRaylib(from), ToRaylib(to), width, color);

    /// <summary>
    /// A sprite over a rectangle of its own space, mapped to the view by <paramref name="toView"/>, then its overlay
    /// in its own colours at the tint's opacity (unless <paramref name="overlay"/> is false). Nine-sliced art keeps
    /// its borders <paramref name="sliceBorder"/> units wide (at most half the rectangle); repeating art tiles
    /// <paramref name="repeat"/> times across and up.
    /// </summary>
    public void Sprite(SpriteArt art, in Matrix3x2 toView, RectF local, EngineColor tint, bool flipX = false, bool flipY = false,
        float sliceBorder = 0f, Vector2? repeat = null, bool overlay = true)
    {
        if (local.Width <= 0f || local.Height <= 0f || tint.A <= 0f) return;
        Paint(art, toView, local, tint, flipX, flipY, sliceBorder, repeat);
        if (overlay && art.Overlay is { } layer) Paint(layer, toView, local, EngineColor.White.WithAlpha(tint.A), flipX, flipY, sliceBorder, repeat);
        if (art.Label is { Length: > 0 } label) Label(label, toView, local, tint);
    }

    /// <summary>The sprite's glow, placed as the sprite is, in the tint; the caller chooses the blending (additive).</summary>
    public void Glow(SpriteArt art, in Matrix3x2 toView, RectF local, EngineColor tint, bool flipX = false, bool flipY = false, float sliceBorder = 0f)
    {
        if (art.Glow is not { } glow || local.Width <= 0f || local.Height <= 0f || tint.A <= 0f) return;
        Paint(glow, toView, local, tint, flipX, flipY, sliceBorder, null);
    }

    void Paint(SpriteArt art, in Matrix3x2 toView, RectF local, EngineColor tint, bool flipX, bool flipY, float sliceBorder, Vector2? repeat)
    {
        var color = ToRaylib(tint);
        var texture = art.Texture;
        float border = MathF.Min(sliceBorder, 0.5f * MathF.Min(local.Width, local.Height));
        if (art.SliceBorder > 0 && border > 0f && repeat is null)
        {
            float t = art.SliceBorder / (float)texture.Width;
            float s = art.SliceBorder / (float)texture.Height;
            Span<float> xs = [local.Min.X, local.Min.X + border, local.Max.X - border, local.Max.X];
            Span<float> ys = [local.Min.Y, local.Min.Y + border, local.Max.Y - border, local.Max.Y];
            Span<float> us = flipX ? [1f, 1f - t, t, 0f] : [0f, t, 1f - t, 1f];
            Span<float> vs = flipY ? [0f, s, 1f - s, 1f] : [1f, 1f - s, s, 0f];
            for (int row = 0; row < 3; row++)
            {
                for (int column = 0; column < 3; column++)
                {
                    var bl = Vector2.Transform(new Vector2(xs[column], ys[row]), toView);
                    var br = Vector2.Transform(new Vector2(xs[column + 1], ys[row]), toView);
                    var tr = Vector2.Transform(new Vector2(xs[column + 1], ys[row + 1]), toView);
                    var tl = Vector2.Transform(new Vector2(xs[column], ys[row + 1]), toView);
                    Quad(texture, bl, br, tr, tl, us[column], us[column + 1], vs[row + 1], vs[row], color);
                }
            }
        }
        else
        {
            var tiles = repeat ?? Vector2.One;
            float uLeft = flipX ? tiles.X : 0f, uRight = flipX ? 0f : tiles.X;
            float vTop = flipY ? tiles.Y : 0f, vBottom = flipY ? 0f : tiles.Y;
            Quad(texture,
                Vector2.Transform(local.Min, toView),
                Vector2.Transform(new Vector2(local.Max.X, local.Min.Y), toView),
                Vector2.Transform(local.Max, toView),
                Vector2.Transform(new Vector2(local.Min.X, local.Max.Y), toView),
                uLeft, uRight, vTop, vBottom, color);
        }
    }

    /// <summary>The slice border, in canvas units, of nine-sliced interface art.</summary>
    public static float InterfaceBorder(SpriteArt art) => art.SliceBorder * InterfaceUnitsPerTexel;

    // A placeholder's name, centred and as large as fits, dark over the tinted box.
    void Label(string text, in Matrix3x2 toView, RectF local, EngineColor tint)
    {
        var font = fonts.Default;
        float widthPerEm = font.Metrics.Width(text, 1f);
        float em = MathF.Min(local.Height * 0.2f, widthPerEm > 0 ? local.Width * 0.84f / widthPerEm : local.Height);
        if (em <= 0f) return;
        float width = widthPerEm * em, height = font.Metrics.LineHeight(em);
        var topLeft = new Vector2(local.Center.X - width / 2, local.Center.Y + height / 2);
        var ink = new EngineColor(tint.R * 0.22f, tint.G * 0.22f, tint.B * 0.22f, tint.A);
        DrawText(font, text, topLeft, em, toView, ink);
    }

    /// <summary>
    /// One line of text whose line box has its top-left corner at <paramref name="localTopLeft"/> in a space
    /// mapped to the view by <paramref name="toView"/>, at an em size in that space's units.
    /// </summary>
    public void DrawText(LoadedFont font, string text, Vector2 localTopLeft, float emSize, in Matrix3x2 toView, EngineColor color)
    {
        var axisX = new Vector2(toView.M11, toView.M12);
        var axisY = new Vector2(toView.M21, toView.M22);
        float rotation = MathF.Atan2(axisX.Y, axisX.X) * (180f / MathF.PI);
        float emPixels = emSize * axisY.Length();
        Text(font, text, Vector2.Transform(localTopLeft, toView), emPixels, rotation, color);
    }

    /// <summary>One line of text with its line box's top-left corner at a view point, at an em size in pixels.</summary>
    public void Text(LoadedFont font, string text, Vector2 topLeft, float emPixels, float rotation, EngineColor color)
    {
        if (text.Length == 0 || emPixels < 1f || color.A <= 0f) return;
        Glyphs?.Note(font, text);
        var metrics = font.Metrics;
        var position = ToRaylib(topLeft);
        // Unturned text on whole pixels stays crisp.
        if (MathF.Abs(rotation) < 0.01f) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextPro(font.Atlas, text, position, new Vector2(0f, -metrics.TopGap(emPixels)), -rotation,
            metrics.RasterSize(emPixels), 0f, ToRaylib(color));
    }

    /// <summary>The width of a line of text at an em size in pixels.</summary>
    public float TextWidth(LoadedFont font, string text, float emPixels) => font.Metrics.Width(text, emPixels);
}
