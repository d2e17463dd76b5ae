using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// Draws the world draw list through its camera into the view: sprites (with their outlines), lines and
/// particles in list order, then the light. Light is a light map the size of the view: cleared to the ambient
/// light, each light's triangles (see <see cref="LightMesh"/>) added on top, and the whole multiplied over the
/// drawn world, so the ambient light darkens it and every light brightens its cone or circle softly.
/// </summary>
public sealed class WorldRenderer(ViewPainter painter)
{
    // World sprites' repeat size: the tile art is 32 pixels to one world unit.
    const float TilePixelsPerUnit = 32f;

    readonly List<LightVertex> lightTriangles = new();
    Vector2[] corners = new Vector2[256];
    Raylib_cs.Color[] colors = new Raylib_cs.Color[256];
    Vector2[] linePoints = new Vector2[64];

    /// <summary>Draws the list into <paramref name="view"/>, using <paramref name="lightMap"/> (the same size) for the light.</summary>
    public void Draw(WorldDrawList list, RenderTexture2D view, RenderTexture2D lightMap)
    {
        int width = view.Texture.Width, height = view.Texture.Height;
        Raylib.BeginTextureMode(view);
        painter.Begin(width, height);
        Raylib.ClearBackground(ViewPainter.ToRaylib(list.ClearColor.WithAlpha(1f)));
        if (list.HasCamera)
        {
            var camera = list.Camera with { ScreenWidth = width, ScreenHeight = height };
            var worldToView = WorldToView(camera);
            foreach (ref readonly var item in list.Items)
            {
                switch (item.Kind)
                {
                    case DrawKind.Sprite:
                        DrawSprite(item.Sprite, worldToView, camera.PixelsPerUnit);
                        break;
                    case DrawKind.Line when item.Line is { } line:
                        DrawLine(line, worldToView, camera.PixelsPerUnit);
                        break;
                    case DrawKind.Particles when item.Particles is { } effect:
                        DrawParticles(effect, worldToView, camera.PixelsPerUnit);
                        break;
                }
            }
        }
        Raylib.EndTextureMode();

        if (list.HasCamera && (list.Lights.Length > 0 || list.AmbientLight != EngineColor.White))
            ApplyLight(list, view, lightMap, WorldToView(list.Camera with { ScreenWidth = width, ScreenHeight = height }));
    }

    /// <summary>The map from world units to view pixels of an orthographic camera (the same as its WorldToScreen).</summary>
    public static Matrix3x2 WorldToView(in CameraView camera) =>
        Matrix3x2.CreateTranslation(-camera.Position.X, -camera.Position.Y)
        * Matrix3x2.CreateRotation(-camera.Rotation * (MathF.PI / 180f))
        * Matrix3x2.CreateScale(camera.PixelsPerUnit)
        * Matrix3x2.CreateTranslation(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f);

    void DrawSprite(in SpriteDraw sprite, in Matrix3x2 worldToView, float pixelsPerUnit)
    {
        var size = sprite.Size;
        var local = new RectF(-sprite.Pivot * size, (Vector2.One - sprite.Pivot) * size);
        var toView = Matrix3x2.CreateRotation(sprite.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(sprite.Position) * worldToView;
        var art = painter.Sprites.Get(sprite.Sprite.Name);
        Vector2? repeat = null;
        if (sprite.Fit == SpriteFit.Repeat)
        {
            var tile = sprite.Sprite.NativeSize is { X: > 0, Y: > 0 } native ? native / TilePixelsPerUnit : Vector2.One;
            repeat = size / tile;
        }
        float border = art.SliceShare * MathF.Min(size.X, size.Y);
        painter.Sprite(art, toView, local, sprite.Color, sprite.FlipX, sprite.FlipY, border, repeat);
        if (sprite.HasOutline) DrawOutline(local, toView, sprite.OutlineWidth, sprite.OutlineColor);
    }

    // A band of the outline's width all round the outside of the sprite's quad.
    void DrawOutline(RectF local, Matrix3x2 toView, float width, EngineColor color)
    {
        var white = painter.Sprites.White.Texture;
        var c = ViewPainter.ToRaylib(color);
        float x0 = local.Min.X, y0 = local.Min.Y, x1 = local.Max.X, y1 = local.Max.Y;
        Band(x0 - width, y1, x1 + width, y1 + width);
        Band(x0 - width, y0 - width, x1 + width, y0);
        Band(x0 - width, y0, x0, y1);
        Band(x1, y0, x1 + width, y1);

        void Band(float left, float bottom, float right, float top) => painter.Quad(white,
            Vector2.Transform(new Vector2(left, bottom), toView), Vector2.Transform(new Vector2(right, bottom), toView),
            Vector2.Transform(new Vector2(right, top), toView), Vector2.Transform(new Vector2(left, top), toView),
            0f, 1f, 0f, 1f, c);
    }

    void DrawLine(LineStrip line, in Matrix3x2 worldToView, float pixelsPerUnit)
    {
        var points = line.Points;
        int n = points.Length;
        if (n < 2) return;
        if (linePoints.Length < n) linePoints = new Vector2[Math.Max(n, linePoints.Length * 2)];
        for (int i = 0; i < n; i++) linePoints[i] = Vector2.Transform(new Vector2(points[i].X, points[i].Y), worldToView);
        float half = line.Width * pixelsPerUnit / 2f;

        // Mitred joins, so a see-through line does not darken where its segments meet.
        Span<Vector2> left = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> right = n <= 128 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? Normal(linePoints[i - 1], linePoints[i]) : Normal(linePoints[i], linePoints[i + 1]);
            var after = i < n - 1 ? Normal(linePoints[i], linePoints[i + 1]) : before;
            var miter = before + after;
            miter = miter.LengthSquared() > 1e-8f ? Vector2.Normalize(miter) : before;
            float cos = Vector2.Dot(miter, after);
            float length = half / MathF.Max(cos, 0.5f);
            left[i] = linePoints[i] + miter * length;
            right[i] = linePoints[i] - miter * length;
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var from = ViewPainter.ToRaylib(line.ColorAt(i / (float)(n - 1)));
            var to = ViewPainter.ToRaylib(line.ColorAt((i + 1) / (float)(n - 1)));
            if (from.A == 0 && to.A == 0) continue;
            painter.GradientQuad(right[i], right[i + 1], left[i + 1], left[i], from, to, to, from);
        }
    }

    static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var along = to - from;
        return along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
    }

    void DrawParticles(ParticleEffect effect, in Matrix3x2 worldToView, float pixelsPerUnit)
    {
        var texture = painter.Sprites.Particle.Texture;
        for (int i = 0; i < effect.ParticleCount; i++)
        {
            var particle = effect.GetParticle(i);
            if (particle.Color.A <= 0f || particle.Size <= 0f) continue;
            DrawSpot(painter, texture, Vector2.Transform(particle.Position, worldToView), particle.Size * pixelsPerUnit, ViewPainter.ToRaylib(particle.Color));
        }
    }

    /// <summary>A particle: a soft spot of <paramref name="size"/> pixels centred on a view point.</summary>
    public static void DrawSpot(ViewPainter painter, Texture2D texture, Vector2 center, float size, Raylib_cs.Color color)
    {
        float h = size / 2f;
        painter.Quad(texture, center + new Vector2(-h, -h), center + new Vector2(h, -h), center + new Vector2(h, h), center + new Vector2(-h, h),
            0f, 1f, 0f, 1f, color);
    }

    void ApplyLight(WorldDrawList list, RenderTexture2D view, RenderTexture2D lightMap, Matrix3x2 worldToView)
    {
        int width = view.Texture.Width, height = view.Texture.Height;
        Raylib.BeginTextureMode(lightMap);
        painter.Begin(width, height);
        Raylib.ClearBackground(ViewPainter.ToRaylib(list.AmbientLight.WithAlpha(1f)));
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (ref readonly var light in list.Lights)
        {
            lightTriangles.Clear();
            LightMesh.Build(light, lightTriangles);
            int count = lightTriangles.Count;
            if (count == 0) continue;
            if (corners.Length < count)
            {
                corners = new Vector2[Math.Max(count, corners.Length * 2)];
                colors = new Raylib_cs.Color[corners.Length];
            }
            var tint = light.Color;
            for (int i = 0; i < count; i++)
            {
                var vertex = lightTriangles[i];
                corners[i] = Vector2.Transform(vertex.Position, worldToView);
                float b = vertex.Brightness;
                colors[i] = ViewPainter.ToRaylib(new EngineColor(tint.R * b, tint.G * b, tint.B * b, 1f));
            }
            painter.Triangles(corners.AsSpan(0, count), colors.AsSpan(0, count));
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(view);
        painter.Begin(width, height);
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.DrawTextureRec(lightMap.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }
}
