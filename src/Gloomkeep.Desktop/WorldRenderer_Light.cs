using System.Runtime.InteropServices;
using Gloomkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

// The light pass. The light map and the haze are soft, so they are drawn at half the view's resolution and
// stretched (filtered) over it; one full-view pass then multiplies the scene by the light and adds the haze, by
// blending with the shader's second output. Where the graphics driver cannot blend that way, two passes do it.
public sealed partial class WorldRenderer
{
    /// <summary>The light map's and the haze's resolution as a share of the view's.</summary>
    public const int LightDivisor = 2;

    const int GlSource1Color = 0x88F9;

    readonly LightMeshBuffer lightMesh = new();
    RenderTexture2D lightHalf;
    RenderTexture2D hazeHalf;
    Shader composeShader;
    int composeHazeLocation = -1;
    bool composeTried;

    void ApplyLight(WorldDrawList list, RenderTexture2D view, Matrix3x2 worldToView, float pixelsPerUnit)
    {
        int width = view.Texture.Width, height = view.Texture.Height;
        EnsureLightMaps(width, height);
        int halfWidth = lightHalf.Texture.Width, halfHeight = lightHalf.Texture.Height;

        Matrix3x2.Invert(worldToView, out var viewToWorld);
        var cornerA = Vector2.Transform(Vector2.Zero, viewToWorld);
        var cornerB = Vector2.Transform(new Vector2(width, height), viewToWorld);
        var cornerC = Vector2.Transform(new Vector2(width, 0f), viewToWorld);
        var cornerD = Vector2.Transform(new Vector2(0f, height), viewToWorld);
        lightMesh.Update(list.Lights, CollectionsMarshal.AsSpan(blockers),
            Vector2.Min(Vector2.Min(cornerA, cornerB), Vector2.Min(cornerC, cornerD)),
            Vector2.Max(Vector2.Max(cornerA, cornerB), Vector2.Max(cornerC, cornerD)));

        // The light map, in view pixels scaled down to its own.
        var worldToHalf = worldToView * Matrix3x2.CreateScale((float)halfWidth / width, (float)halfHeight / height);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(lightHalf);
        painter.Begin(halfWidth, halfHeight);
        Raylib.ClearBackground(ViewPainter.ToRaylib(list.AmbientLight.WithAlpha(1f)));
        DrawVignette(halfWidth, halfHeight);
        Raylib.BeginBlendMode(BlendMode.Additive);
        lightMesh.Draw(worldToView, width, height, 1f);
        DrawParticleLight(worldToHalf, pixelsPerUnit * halfHeight / height);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // The haze: the same triangles, faint, on black.
        Raylib.BeginTextureMode(hazeHalf);
        painter.Begin(halfWidth, halfHeight);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginBlendMode(BlendMode.Additive);
        lightMesh.Draw(worldToView, width, height, HazeStrength);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(view);
        painter.Begin(width, height);
        if (ComposeShader() is { } compose)
        {
            // Out: the haze, plus the scene times the light (the shader's second colour).
            Raylib.BeginShaderMode(compose);
            Rlgl.SetBlendFactors(GlOne, GlSource1Color, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            // After the blend mode: changing it draws what is pending and forgets the extra textures.
            Raylib.SetShaderValueTexture(compose, composeHazeLocation, hazeHalf.Texture);
            FullView(lightHalf.Texture, width, height);
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.BeginBlendMode(BlendMode.Multiplied);
            FullView(lightHalf.Texture, width, height);
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.Additive);
            FullView(hazeHalf.Texture, width, height);
            Raylib.EndBlendMode();
        }
        Raylib.EndTextureMode();
    }

    // A half-resolution map stretched over the whole view (its rows run bottom-up).
    void FullView(Texture2D texture, int width, int height) =>
        painter.Quad(texture, Vector2.Zero, new Vector2(width, 0f), new Vector2(width, height), new Vector2(0f, height), 0f, 1f, 1f, 0f,
            Raylib_cs.Color.White);

    void EnsureLightMaps(int width, int height)
    {
        int halfWidth = Math.Max(1, (width + LightDivisor - 1) / LightDivisor);
        int halfHeight = Math.Max(1, (height + LightDivisor - 1) / LightDivisor);
        if (lightHalf.Id != 0 && lightHalf.Texture.Width == halfWidth && lightHalf.Texture.Height == halfHeight) return;
        ReleaseLightMaps();
        lightHalf = Raylib.LoadRenderTexture(halfWidth, halfHeight);
        hazeHalf = Raylib.LoadRenderTexture(halfWidth, halfHeight);
        Raylib.SetTextureFilter(lightHalf.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(hazeHalf.Texture, TextureFilter.Bilinear);
    }

    void ReleaseLightMaps()
    {
        if (lightHalf.Id != 0) Raylib.UnloadRenderTexture(lightHalf);
        if (hazeHalf.Id != 0) Raylib.UnloadRenderTexture(hazeHalf);
        lightHalf = hazeHalf = default;
    }

    Shader? ComposeShader()
    {
        if (!composeTried)
        {
            composeTried = true;
            var shader = Raylib.LoadShaderFromMemory(null, ComposeFragment);
            // A shader that failed to build comes back as the default one.
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                composeShader = shader;
                composeHazeLocation = Raylib.GetShaderLocation(shader, "haze");
            }
        }
        return composeShader.Id != 0 ? composeShader : null;
    }

    const string ComposeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D haze;
        layout(location = 0, index = 0) out vec4 added;
        layout(location = 0, index = 1) out vec4 times;
        void main()
        {
            added = vec4(texture(haze, fragTexCoord).rgb, 0.0);
            times = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>How much of the ambient light is left in the corners of the view: the dark closes in round the player.</summary>
    public const float VignetteCorner = 0.66f;

    readonly Vector2[] vignetteCorners = new Vector2[VignetteSpokes * 9];
    readonly Raylib_cs.Color[] vignetteColors = new Raylib_cs.Color[VignetteSpokes * 9];
    const int VignetteSpokes = 32;

    // The ambient light times a fan that is white over the middle of the view and darkens towards its corners.
    void DrawVignette(int width, int height)
    {
        var centre = new Vector2(width / 2f, height / 2f);
        float reach = centre.Length() * 1.02f;
        var white = Raylib_cs.Color.White;
        byte corner = (byte)MathF.Round(255f * VignetteCorner);
        var dark = new Raylib_cs.Color(corner, corner, corner, (byte)255);
        int n = 0;
        for (int i = 0; i < VignetteSpokes; i++)
        {
            float a0 = i * MathF.Tau / VignetteSpokes, a1 = (i + 1) * MathF.Tau / VignetteSpokes;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var inner0 = centre + d0 * reach * 0.42f;
            var inner1 = centre + d1 * reach * 0.42f;
            var outer0 = centre + d0 * reach;
            var outer1 = centre + d1 * reach;
            Add(centre, white); Add(inner0, white); Add(inner1, white);
            Add(inner0, white); Add(outer0, dark); Add(outer1, dark);
            Add(inner0, white); Add(outer1, dark); Add(inner1, white);
        }
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        painter.Triangles(vignetteCorners.AsSpan(0, n), vignetteColors.AsSpan(0, n));
        Raylib.EndBlendMode();

        void Add(Vector2 at, Raylib_cs.Color color)
        {
            vignetteCorners[n] = at;
            vignetteColors[n++] = color;
        }
    }

    // Each live particle lights a soft pool of ground round it in its own colour.
    void DrawParticleLight(in Matrix3x2 worldToMap, float pixelsPerUnit)
    {
        var texture = painter.Sprites.Particle.Texture;
        foreach (var shine in shines)
        {
            if (shine.Particles is not { } effect) continue;
            for (int i = 0; i < effect.ParticleCount; i++)
            {
                var particle = effect.GetParticle(i);
                var c = particle.Color;
                if (c.A <= 0f || particle.Size <= 0f) continue;
                float strength = c.A * ParticleLightStrength;
                var light = ViewPainter.ToRaylib(new EngineColor(c.R * strength, c.G * strength, c.B * strength, 1f));
                DrawSpot(painter, texture, Vector2.Transform(particle.Position, worldToMap), particle.Size * ParticleLightSize * pixelsPerUnit, light);
            }
        }
    }
}
