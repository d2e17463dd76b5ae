using System.Runtime.InteropServices;
using Gloomkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

// The light pass. The light map and the haze are soft, so they are drawn at half the view's resolution and
// stretched (filtered) over it. Both are drawn together, into the two textures of one framebuffer: the lights'
// triangles go into both at once (the haze faintly), the ambient light and the particles' pools into the light
// map only. One full-view pass then multiplies the scene by the light and adds the haze, by blending with the
// shader's second output. Where the graphics driver cannot do either, the maps are drawn one by one and go over
// the scene in two passes.
public sealed partial class WorldRenderer
{
    /// <summary>The light map's and the haze's resolution as a share of the view's.</summary>
    public const int LightDivisor = 2;

    const int GlSource1Color = 0x88F9;

    readonly LightMeshBuffer lightMesh = new();
    LightMaps lightMaps = new();
    readonly OptionalShader composeShader = new(ComposeFragment, "haze");
    readonly OptionalShader mapsShader = new(MapsFragment, "hazeTint");

    void ApplyLight(WorldDrawList list, ViewTarget view, Matrix3x2 worldToView, float pixelsPerUnit)
    {
        int width = view.Width, height = view.Height;
        int halfWidth = Math.Max(1, (width + LightDivisor - 1) / LightDivisor);
        int halfHeight = Math.Max(1, (height + LightDivisor - 1) / LightDivisor);
        var maps = lightMaps.Ensure(halfWidth, halfHeight, mapsShader.Get() is not null);

        Matrix3x2.Invert(worldToView, out var viewToWorld);
        var cornerA = Vector2.Transform(Vector2.Zero, viewToWorld);
        var cornerB = Vector2.Transform(new Vector2(width, height), viewToWorld);
        var cornerC = Vector2.Transform(new Vector2(width, 0f), viewToWorld);
        var cornerD = Vector2.Transform(new Vector2(0f, height), viewToWorld);
        lightMesh.Update(list.Lights, CollectionsMarshal.AsSpan(blockers),
            Vector2.Min(Vector2.Min(cornerA, cornerB), Vector2.Min(cornerC, cornerD)),
            Vector2.Max(Vector2.Max(cornerA, cornerB), Vector2.Max(cornerC, cornerD)));
        Stages?.Did(DrawStages.Work.LightBuilt, lightMesh.Rebuilt);

        // The maps, in view pixels scaled down to their own; all of it adds up from black.
        var worldToHalf = worldToView * Matrix3x2.CreateScale((float)halfWidth / width, (float)halfHeight / height);
        float particlePixels = pixelsPerUnit * halfHeight / height;
        if (maps.Shared)
        {
            maps.BeginLight();
            painter.Begin(halfWidth, halfHeight);
            Raylib.BeginShaderMode(mapsShader.Shader);
            Raylib.BeginBlendMode(BlendMode.Additive);
            // The ambient light and the particles' pools are light, not haze.
            SetMapsHaze(0f);
            DrawAmbient(list.AmbientLight, halfWidth, halfHeight);
            DrawParticleLight(worldToHalf, particlePixels);
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            Raylib.BeginBlendMode(BlendMode.Additive);
            lightMesh.Draw(worldToView, width, height, 1f, HazeStrength);
            Raylib.EndBlendMode();
            maps.End();
        }
        else
        {
            maps.BeginLight();
            painter.Begin(halfWidth, halfHeight);
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawAmbient(list.AmbientLight, halfWidth, halfHeight);
            lightMesh.Draw(worldToView, width, height, 1f, 0f);
            DrawParticleLight(worldToHalf, particlePixels);
            Raylib.EndBlendMode();
            maps.End();
            maps.BeginHaze();
            painter.Begin(halfWidth, halfHeight);
            Raylib.BeginBlendMode(BlendMode.Additive);
            lightMesh.Draw(worldToView, width, height, HazeStrength, 0f);
            Raylib.EndBlendMode();
            maps.End();
        }

        Stages?.End(DrawStages.Stage.LightMaps);
        view.Begin();
        painter.Begin(width, height);
        if (composeShader.Get() is { } compose)
        {
            // Out: the haze, plus the scene times the light (the shader's second colour).
            Raylib.BeginShaderMode(compose);
            Rlgl.SetBlendFactors(GlOne, GlSource1Color, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            // After the blend mode: changing it draws what is pending and forgets the extra textures.
            Raylib.SetShaderValueTexture(compose, composeShader.Location, maps.Haze);
            FullView(maps.Light, width, height);
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.BeginBlendMode(BlendMode.Multiplied);
            FullView(maps.Light, width, height);
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.Additive);
            FullView(maps.Haze, width, height);
            Raylib.EndBlendMode();
        }
        view.End();
    }

    void SetMapsHaze(float strength)
    {
        var haze = new Vector4(strength, strength, strength, 1f);
        Raylib.SetShaderValue(mapsShader.Shader, mapsShader.Location, haze, ShaderUniformDataType.Vec4);
    }

    // A half-resolution map stretched over the whole view (its rows run bottom-up).
    void FullView(Texture2D texture, int width, int height) =>
        painter.Quad(texture, Vector2.Zero, new Vector2(width, 0f), new Vector2(width, height), new Vector2(0f, height), 0f, 1f, 1f, 0f,
            Raylib_cs.Color.White);

    void ReleaseLightMaps() => lightMaps.Release();

    /// <summary>
    /// The light map and the haze at half the view's size: two textures of one framebuffer drawn together
    /// (<see cref="Shared"/>), or, where that cannot be made, two render textures drawn one after the other.
    /// </summary>
    sealed class LightMaps
    {
        uint framebuffer;
        RenderTexture2D light, haze;
        bool tried;

        public bool Shared => framebuffer != 0;
        public Texture2D Light => light.Texture;
        public Texture2D Haze => haze.Texture;

        public LightMaps Ensure(int width, int height, bool share)
        {
            if (light.Texture.Id != 0 && light.Texture.Width == width && light.Texture.Height == height && (tried || !share)) return this;
            Release();
            tried = true;
            if (share && TryShared(width, height)) return this;
            light = RenderTargets.Create(width, height);
            haze = RenderTargets.Create(width, height);
            Raylib.SetTextureFilter(light.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(haze.Texture, TextureFilter.Bilinear);
            return this;
        }

        unsafe bool TryShared(int width, int height)
        {
            uint id = Rlgl.LoadFramebuffer();
            if (id == 0) return false;
            var lightTexture = ColorTexture(width, height);
            var hazeTexture = ColorTexture(width, height);
            Rlgl.FramebufferAttach(id, lightTexture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(id, hazeTexture.Id, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(id))
            {
                Rlgl.UnloadFramebuffer(id);
                Rlgl.UnloadTexture(lightTexture.Id);
                Rlgl.UnloadTexture(hazeTexture.Id);
                return false;
            }
            Rlgl.EnableFramebuffer(id);
            Rlgl.ActiveDrawBuffers(2);
            Rlgl.DisableFramebuffer();
            framebuffer = id;
            // As raylib's own render textures, so the mode switches size the viewport by the first texture.
            light = new RenderTexture2D { Id = id, Texture = lightTexture };
            haze = new RenderTexture2D { Id = id, Texture = hazeTexture };
            return true;
        }

        static Texture2D ColorTexture(int width, int height)
        {
            var texture = RenderTargets.ColorTexture(width, height);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }

        /// <summary>Draws into the light map (and the haze, when they share the framebuffer) cleared to black.</summary>
        public void BeginLight() => Begin(light);

        /// <summary>Draws into the haze alone, cleared to black.</summary>
        public void BeginHaze() => Begin(haze);

        static void Begin(RenderTexture2D target)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        public void End() => Raylib.EndTextureMode();

        public void Release()
        {
            if (Shared)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
                Rlgl.UnloadTexture(light.Texture.Id);
                Rlgl.UnloadTexture(haze.Texture.Id);
            }
            else
            {
                if (light.Id != 0) Raylib.UnloadRenderTexture(light);
                if (haze.Id != 0) Raylib.UnloadRenderTexture(haze);
            }
            framebuffer = 0;
            light = haze = default;
            tried = false;
        }
    }

    // Draws the sprite batch into both maps of the shared framebuffer: the light as given, the haze scaled by a
    // uniform (nothing, for the ambient light and the particles).
    const string MapsFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 hazeTint;
        layout(location = 0) out vec4 light;
        layout(location = 1) out vec4 haze;
        void main()
        {
            light = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            haze = light * hazeTint;
        }
        """;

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

    // The ambient light over a fan that is full over the middle of the view and darkens towards its corners.
    void DrawAmbient(EngineColor ambient, int width, int height)
    {
        var centre = new Vector2(width / 2f, height / 2f);
        float reach = centre.Length() * 1.02f;
        var full = ViewPainter.ToRaylib(ambient.WithAlpha(1f));
        var dark = ViewPainter.ToRaylib(new EngineColor(ambient.R * VignetteCorner, ambient.G * VignetteCorner, ambient.B * VignetteCorner, 1f));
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
            Add(centre, full); Add(inner0, full); Add(inner1, full);
            Add(inner0, full); Add(outer0, dark); Add(outer1, dark);
            Add(inner0, full); Add(outer1, dark); Add(inner1, full);
        }
        painter.Triangles(vignetteCorners.AsSpan(0, n), vignetteColors.AsSpan(0, n));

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

    /// <summary>
    /// A shader built the first time it is asked for, with one uniform's place; none when the driver cannot build
    /// it (it then comes back as the default shader), and the caller draws another way.
    /// </summary>
    sealed class OptionalShader(string fragment, string uniform) : IDisposable
    {
        bool tried;

        public Shader Shader { get; private set; }

        public int Location { get; private set; } = -1;

        public Shader? Get()
        {
            if (!tried)
            {
                tried = true;
                var shader = Raylib.LoadShaderFromMemory(null, fragment);
                if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
                {
                    Shader = shader;
                    Location = Raylib.GetShaderLocation(shader, uniform);
                }
            }
            return Shader.Id != 0 ? Shader : null;
        }

        public void Dispose()
        {
            if (Shader.Id != 0) Raylib.UnloadShader(Shader);
            Shader = default;
            tried = false;
        }
    }
}
