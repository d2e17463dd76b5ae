using System.Runtime.InteropServices;
using Gloomkeep.Content.Light;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// Draws the world draw list through its camera into the view, in three passes.
/// <list type="number">
/// <item>The scene: sprites, lines and texts in list order. Where a sorting layer begins, the outlines of all its sprites
/// darken what lies below first, so touching sprites share one outline round their joint silhouette, with a soft
/// shadow on the ground outside it.</item>
/// <item>Light: a light map at half the view's resolution (the light is soft), cleared to the ambient light (darker
/// towards the view's corners), with each light's triangles (see <see cref="LightMesh"/>; outlined sprites, the
/// walls, stop them) and a soft pool round every particle added on top, is multiplied over the scene: the ambient
/// light darkens it and the lights brighten it. The lights are added once more, faintly, as the haze that shows
/// each cone in the air; both go over the scene in one pass (see WorldRenderer_Light.cs).</item>
/// <item>What shines: sprites' glows, every particle and, faintly, every line, added over the lit scene in list order.</item>
/// </list>
/// </summary>
public sealed partial class WorldRenderer(ViewPainter painter) : IDisposable
{
    // World sprites' repeat size: the tile art is 32 pixels to one world unit.
    const float TilePixelsPerUnit = 32f;

    /// <summary>How much of each light is added again over the lit scene, as haze.</summary>
    public const float HazeStrength = 0.22f;

    /// <summary>A particle's pool of light, in multiples of its own size, and its strength.</summary>
    const float ParticleLightSize = 5f;
    const float ParticleLightStrength = 0.5f;

    /// <summary>An outline's soft shadow reaches this many outline widths beyond it.</summary>
    const float OutlineShadowWidths = 3f;

    /// <summary>How dark the shadow is where it meets the outline, as a share of the outline's own darkness.</summary>
    const float OutlineShadowStrength = 0.6f;

    const int GlZero = 0;
    const int GlOne = 1;
    const int GlOneMinusSourceColor = 0x0301;
    const int GlFuncAdd = 0x8006;
    const int GlEquationMax = 0x8008;

    readonly List<Shine> shines = new();

    /// <summary>When set (--bench-stages), the stages of the world's drawing are timed.</summary>
    public DrawStages? Stages { get; set; }
    readonly List<LightBlocker> blockers = new();
    Vector2[] linePoints = new Vector2[64];

    /// <summary>How strongly a line (the player's path) shines over the lit level, so it shows in the dark.</summary>
    const float LineShine = 0.45f;

    // Something drawn in the last pass: a sprite's glow, a particle effect or a line's shine.
    readonly record struct Shine(SpriteArt? Art, Matrix3x2 ToView, RectF Local, EngineColor Color, bool FlipX, bool FlipY, ParticleEffect? Particles,
        LineStrip? Line = null);

    /// <summary>Draws the list into <paramref name="view"/>.</summary>
    public void Draw(WorldDrawList list, ViewTarget view)
    {
        int width = view.Width, height = view.Height;
        shines.Clear();
        blockers.Clear();
        var camera = list.Camera with { ScreenWidth = width, ScreenHeight = height };
        var worldToView = WorldToView(camera);
        if (list.HasCamera)
        {
            // Still means near where it stood when it stopped: a camera easing to a halt by ever smaller steps does not count.
            if (CachedLayer.SamePlace(worldToView, stillAt)) stillFrames++;
            else (stillAt, stillFrames) = (worldToView, 0);
            // Before the view is cleared: a switch of framebuffer now makes the driver keep nothing of the view's.
            (settleDrawPixels, settleReadPixels) = (width * height * SettleDrawShare, width * height * SettleReadShare);
            StepSettle(worldToView);
        }
        view.Begin();
        painter.Begin(width, height);
        Raylib.ClearBackground(ViewPainter.ToRaylib(list.ClearColor.WithAlpha(1f)));
        if (!list.HasCamera)
        {
            view.End();
            return;
        }

        float pixelsPerUnit = camera.PixelsPerUnit;
        // A turned camera would need its caches turned too; it draws sprite by sprite.
        bool caching = camera.Rotation == 0f;
        if (Matrix3x2.Invert(worldToView, out var viewToWorld))
        {
            var (a, b) = (Vector2.Transform(Vector2.Zero, viewToWorld), Vector2.Transform(new Vector2(width, height), viewToWorld));
            (viewWorldMin, viewWorldMax) = (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        spriteCachesUsed = 0;
        outlineCachesUsed = 0;
        var items = list.Items;
        for (int i = 0; i < items.Length;)
        {
            ref readonly var item = ref items[i];
            bool layerStart = i == 0 || items[i - 1].LayerIndex != item.LayerIndex;
            int end = i;
            if (caching && IsStill(item))
            {
                end = i + 1;
                while (end < items.Length && items[end].LayerIndex == item.LayerIndex && IsStill(items[end])) end++;
                if (end - i < MinCachedRun) end = i;
            }
            if (layerStart)
            {
                // The outlines go in the cache of the still run that opens the layer when that run holds them all
                // (the walls): one pass shows both.
                bool allStill = GatherOutlined(items, i, out int outlinedInRun, end);
                bool merge = end > i && allStill && outlinedInRun == outlined.Count && outlined.Count > 0 && GreyOutlines();
                if (merge && DrawCachedSprites(items[i..end], worldToView, pixelsPerUnit, view, withOutlines: true))
                {
                    i = end;
                    continue;
                }
                DrawLayerOutlines(allStill, worldToView, pixelsPerUnit, caching, view);
            }
            if (end > i && DrawCachedSprites(items[i..end], worldToView, pixelsPerUnit, view, withOutlines: false))
            {
                i = end;
                continue;
            }
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(item.Sprite, worldToView, width, height);
                    break;
                case DrawKind.Line when item.Line is { } line:
                    DrawLine(line, worldToView, pixelsPerUnit, 1f);
                    shines.Add(new Shine(null, default, default, default, false, false, null, line));
                    break;
                case DrawKind.Particles when item.Particles is { } effect:
                    shines.Add(new Shine(null, default, default, default, false, false, effect));
                    break;
                case DrawKind.Text when item.Text is { } text:
                    DrawText(text, item.Sprite, worldToView);
                    break;
            }
            i++;
        }
        view.End();
        BeginSettle(worldToView);
        Stages?.End(DrawStages.Stage.Scene);
        RetireIdle(spriteCaches, spriteCachesUsed);
        RetireIdle(outlineCaches, outlineCachesUsed);

        if (list.Lights.Length > 0 || list.AmbientLight != EngineColor.White)
            ApplyLight(list, view, worldToView, pixelsPerUnit);
        Stages?.End(DrawStages.Stage.Light);
        DrawShines(view, worldToView, pixelsPerUnit);
        Stages?.End(DrawStages.Stage.Shines);
    }

    /// <summary>Runs of at least this many still sprites are drawn from a cache.</summary>
    const int MinCachedRun = 8;

    /// <summary>Frames a cache may go unshown before its texture is given back (the level was left).</summary>
    const int CacheIdleFrames = 120;

    readonly List<CachedLayer> spriteCaches = new();
    readonly List<CachedLayer> outlineCaches = new();
    readonly List<DrawItem> outlined = new();
    int spriteCachesUsed;
    int outlineCachesUsed;

    /// <summary>
    /// Frames the camera must stand still (within <see cref="CachedLayer.PixelTolerance"/>) before a cache drawn at
    /// another sub-pixel offset is drawn again where it stands ("settles"): then the cache lies on whole pixels and
    /// shows exactly what drawing the sprites would (a moving camera sees it filtered between pixels). One cache
    /// settles at a time, a part each frame (see <see cref="SettleDrawShare"/>), into a second texture shown
    /// once it is complete; the camera moving on drops it.
    /// </summary>
    const int SettleFrames = 12;

    /// <summary>
    /// About how many of a cache's pixels a frame draws while it settles, as a share of the view's, a sprite counting
    /// <see cref="SettleDrawCost"/> pixels more (each is a draw of its own): a whole floor at once would make a frame
    /// several times as long as the others under a software renderer. A sprite larger than that (the ground) is
    /// drawn in bands of rows.
    /// </summary>
    const float SettleDrawShare = 0.6f, SettleDrawCost = 2_000f;

    /// <summary>About how many of a cache's pixels a frame reads back while it settles, as a share of the view's.</summary>
    const float SettleReadShare = 0.75f;

    // This frame's budgets, in pixels.
    float settleDrawPixels, settleReadPixels;

    Matrix3x2 stillAt;
    int stillFrames;
    CachedLayer? settling;
    // Whether the cache settling holds outlines only (a layer's darkening mask), not sprites.
    bool settlingOutlines;

    // The cache to settle next, chosen while the scene is drawn: the one holding the fewest sprites, so the small
    // layers (barrels, walls) are crisp soon, the floor last.
    (CachedLayer? Cache, Vector2 Min, Vector2 Max, bool OutlinesOnly) nextSettle;

    // A cache that holds the right sprites may settle when the camera has stood still long enough and its pixels
    // do not lie on the view's.
    // Only the part in the view is drawn again: the camera has to stand still for it to be shown.
    void MaybeSettle(CachedLayer cache, in Matrix3x2 worldToView, Vector2 min, Vector2 max, bool outlinesOnly)
    {
        if (settling is not null || stillFrames < SettleFrames || cache.OnWholePixels(worldToView)) return;
        if (nextSettle.Cache is { } other && other.Held.Length <= cache.Held.Length) return;
        (min, max) = (Vector2.Max(min, viewWorldMin), Vector2.Min(max, viewWorldMax));
        if (min.X >= max.X || min.Y >= max.Y) return;
        nextSettle = (cache, min, max, outlinesOnly);
    }

    // The world box the view shows (through an unturned camera), set as each frame starts.
    Vector2 viewWorldMin, viewWorldMax;

    void BeginSettle(in Matrix3x2 worldToView)
    {
        var (cache, min, max, outlinesOnly) = nextSettle;
        nextSettle = default;
        if (cache is null || !cache.BeginSettle(min, max, worldToView)) return;
        settling = cache;
        settlingOutlines = outlinesOnly;
        Stages?.Did(DrawStages.Work.CacheSettled);
    }

    // The next part of the settle under way, if the camera still stands where it began: the outlines, the sprites,
    // then the read-back of which cells they cover; once all is done the cache shows it.
    void StepSettle(in Matrix3x2 worldToView)
    {
        if (settling is not { } cache) return;
        if (!cache.Settling || !CachedLayer.SamePlace(cache.SettleAt, worldToView))
        {
            if (cache.Settling) Stages?.Did(DrawStages.Work.SettleDropped);
            cache.CancelSettle();
            settling = null;
            return;
        }
        Stages?.Did(DrawStages.Work.SettlePart);
        var target = cache.Texture;
        Raylib.BeginTextureMode(target);
        painter.Begin(target.Texture.Width, target.Texture.Height);
        if (cache.SettlePhase == CachedLayer.SettleStep.Outlines && cache.SettleNext == 0 && cache.SettleBand == 0)
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
        float budget = settleDrawPixels;
        if (cache.SettlePhase == CachedLayer.SettleStep.Outlines)
        {
            if (settlingOutlines || cache.HoldsOutlines)
            {
                Rlgl.SetBlendFactors(GlOne, GlOne, GlEquationMax);
                Raylib.BeginBlendMode(BlendMode.Custom);
                SettleRun(cache, ref budget, outlines: true);
                Raylib.EndBlendMode();
            }
            else cache.SettleNext = cache.Held.Length;
            if (cache.SettleNext == cache.Held.Length)
                (cache.SettlePhase, cache.SettleNext) = (settlingOutlines ? CachedLayer.SettleStep.Cells : CachedLayer.SettleStep.Sprites, 0);
        }
        if (cache.SettlePhase == CachedLayer.SettleStep.Sprites && budget > 0f)
        {
            Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlOne, GlOneMinusSourceAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            SettleRun(cache, ref budget, outlines: false);
            Raylib.EndBlendMode();
            if (cache.SettleNext == cache.Held.Length) (cache.SettlePhase, cache.SettleNext) = (CachedLayer.SettleStep.Cells, 0);
        }
        // Only a sprite cache holds cover; an outline mask is always blended. The reading waits for the drawing,
        // so it starts in a frame of its own.
        else if (cache.SettlePhase == CachedLayer.SettleStep.Cells && !settlingOutlines)
        {
            int rows = Math.Max(1, (int)(settleReadPixels / (target.Texture.Width * (float)CachedLayer.CellPixels)));
            cache.FindCoveredCells(cache.SettleNext, cache.SettleNext + rows);
            cache.SettleNext += rows;
        }
        Raylib.EndTextureMode();
        if (cache.SettlePhase == CachedLayer.SettleStep.Cells && (settlingOutlines || cache.SettleNext >= cache.CellRows))
        {
            cache.FinishSettle();
            settling = null;
        }
    }

    // Draws the settle's next outlines or sprites into its texture while the budget lasts; one larger than a whole
    // frame's budget goes in bands of rows, a part each frame (each pixel is still drawn once, in the same order).
    void SettleRun(CachedLayer cache, ref float budget, bool outlines)
    {
        var held = cache.Held;
        var toCache = cache.WorldToTexture;
        int textureWidth = cache.Texture.Texture.Width;
        var (boxMin, boxMax) = cache.SettleBox;
        while (cache.SettleNext < held.Length && budget > 0f)
        {
            ref readonly var sprite = ref held[cache.SettleNext];
            if (outlines && !sprite.HasOutline)
            {
                cache.SettleNext++;
                continue;
            }
            var (low, high) = Bounds(sprite, outlines ? OutlineReach : 0f);
            // Outside the part drawn again it adds nothing.
            if (high.X < boxMin.X || high.Y < boxMin.Y || low.X > boxMax.X || low.Y > boxMax.Y)
            {
                cache.SettleNext++;
                continue;
            }
            var from = Vector2.Transform(low, toCache);
            var to = Vector2.Transform(high, toCache);
            float width = MathF.Max(1f, to.X - from.X), cost = width * (to.Y - from.Y) + SettleDrawCost;
            bool whole = cost <= budget || (cost <= settleDrawPixels && budget == settleDrawPixels);
            if (!whole && cost <= settleDrawPixels) return;
            int bottom = Math.Max(0, (int)MathF.Floor(from.Y)), top = (int)MathF.Ceiling(to.Y);
            int start = Math.Max(bottom, cache.SettleBand), rows = top - start;
            if (!whole)
            {
                rows = Math.Max(8, (int)(budget / width));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, start, textureWidth, rows);
            }
            if (outlines)
            {
                var (local, toTexture) = Placement(sprite, toCache);
                DrawOutline(local, toTexture, sprite.OutlineWidth, sprite.OutlineColor, asOpacity: !settlingOutlines);
            }
            else PaintSprite(sprite, toCache);
            budget -= whole ? cost : rows * width + SettleDrawCost;
            if (!whole)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                cache.SettleBand = start + rows;
                if (cache.SettleBand < top) return;
            }
            cache.SettleBand = 0;
            cache.Occupy(low, high);
            cache.SettleNext++;
        }
    }

    internal static bool IsStill(in DrawItem item) => item.Kind == DrawKind.Sprite && item.Source.IsStatic;

    static CachedLayer NextCache(List<CachedLayer> caches, ref int used)
    {
        if (used == caches.Count) caches.Add(new CachedLayer());
        return caches[used++];
    }

    void RetireIdle(List<CachedLayer> caches, int used)
    {
        for (int i = used; i < caches.Count; i++)
        {
            if (++caches[i].IdleFrames < CacheIdleFrames || caches[i].Texture.Id == 0) continue;
            caches[i].Release();
            Stages?.Did(DrawStages.Work.CacheReleased);
        }
    }

    /// <summary>Frees every cache's texture and the maps made for the view's size (it is changing).</summary>
    public void ReleaseCaches()
    {
        foreach (var cache in spriteCaches) cache.Release();
        foreach (var cache in outlineCaches) cache.Release();
        ReleaseLightMaps();
        if (outlineMask.Id != 0) Raylib.UnloadRenderTexture(outlineMask);
        outlineMask = default;
    }

    // The mask the outlines of a layer with something moving are gathered in, every frame; made when first needed.
    RenderTexture2D outlineMask;

    RenderTexture2D OutlineMask(int width, int height)
    {
        if (outlineMask.Id != 0 && outlineMask.Texture.Width == width && outlineMask.Texture.Height == height) return outlineMask;
        if (outlineMask.Id != 0) Raylib.UnloadRenderTexture(outlineMask);
        outlineMask = RenderTargets.Create(width, height);
        return outlineMask;
    }

    public void Dispose()
    {
        ReleaseCaches();
        lightMesh.Dispose();
        composeShader.Dispose();
        mapsShader.Dispose();
    }

    // Colour blends as usual while the opacity adds up, so the cache holds premultiplied colour and its cover.
    const int GlSourceAlpha = 0x0302;
    const int GlOneMinusSourceAlpha = 0x0303;

    // A run of still sprites from its cache, drawn again first when it changed. With the outlines gathered for
    // the layer, the cache holds them under the sprites, as black whose opacity is the darkening: shown over the
    // view, it darkens what lies below as the mask would and covers it with the sprites. False when it cannot be cached.
    bool DrawCachedSprites(ReadOnlySpan<DrawItem> run, in Matrix3x2 worldToView, float pixelsPerUnit, ViewTarget view, bool withOutlines)
    {
        var cache = NextCache(spriteCaches, ref spriteCachesUsed);
        var (min, max) = Bounds(run, 0f);
        if (withOutlines)
        {
            var (outlineMin, outlineMax) = Bounds(CollectionsMarshal.AsSpan(outlined), OutlineReach);
            (min, max) = (Vector2.Min(min, outlineMin), Vector2.Max(max, outlineMax));
        }
        if (cache.Holds(run, pixelsPerUnit, withOutlines)) MaybeSettle(cache, worldToView, min, max, outlinesOnly: false);
        else
        {
            Stages?.Did(DrawStages.Work.CacheDrawn);
            if (!cache.Prepare(run, pixelsPerUnit, min, max, worldToView, withOutlines)) return false;
            var toCache = cache.WorldToTexture;
            BeginCache(cache, view);
            if (withOutlines)
            {
                Rlgl.SetBlendFactors(GlOne, GlOne, GlEquationMax);
                Raylib.BeginBlendMode(BlendMode.Custom);
                foreach (ref readonly var item in CollectionsMarshal.AsSpan(outlined))
                {
                    var (local, toView) = Placement(item.Sprite, toCache);
                    DrawOutline(local, toView, item.Sprite.OutlineWidth, item.Sprite.OutlineColor, asOpacity: true);
                    var (low, high) = Bounds(item.Sprite, OutlineReach);
                    cache.Occupy(low, high);
                }
                Raylib.EndBlendMode();
            }
            Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlOne, GlOneMinusSourceAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            foreach (ref readonly var item in run)
            {
                PaintSprite(item.Sprite, toCache);
                var (low, high) = Bounds(item.Sprite, 0f);
                cache.Occupy(low, high);
            }
            Raylib.EndBlendMode();
            cache.FindCoveredCells();
            EndCache(view);
        }
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSourceAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        cache.Draw(painter, worldToView, view.Width, view.Height);
        Raylib.EndBlendMode();
        foreach (ref readonly var item in run) AddGlow(item.Sprite, worldToView, view.Width, view.Height);
        return true;
    }

    void BeginCache(CachedLayer cache, ViewTarget view)
    {
        view.End();
        Raylib.BeginTextureMode(cache.Texture);
        painter.Begin(cache.Texture.Texture.Width, cache.Texture.Texture.Height);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
    }

    void EndCache(ViewTarget view)
    {
        Raylib.EndTextureMode();
        view.Begin();
        painter.Begin(view.Width, view.Height);
    }

    // The world box round a run of sprites, grown by a margin (in outline widths) on every side.
    internal static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<DrawItem> run, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var item in run)
        {
            var (low, high) = Bounds(item.Sprite, margin);
            (min, max) = (Vector2.Min(min, low), Vector2.Max(max, high));
        }
        return (min, max);
    }

    static (Vector2 Min, Vector2 Max) Bounds(in SpriteDraw sprite, float margin)
    {
        sprite.GetCorners(out var a, out var b, out var c, out var d);
        var grow = new Vector2(margin * sprite.OutlineWidth);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - grow, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + grow);
    }

    // Whether a quad of the sprite's own space, grown by a margin in view pixels, reaches into the view.
    internal static bool InView(RectF local, in Matrix3x2 toView, float margin, int width, int height)
    {
        var a = Vector2.Transform(local.Min, toView);
        var b = Vector2.Transform(local.Max, toView);
        var c = Vector2.Transform(new Vector2(local.Min.X, local.Max.Y), toView);
        var d = Vector2.Transform(new Vector2(local.Max.X, local.Min.Y), toView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= -margin && max.Y >= -margin && min.X <= width + margin && min.Y <= height + margin;
    }

    /// <summary>The map from world units to view pixels of an orthographic camera (the same as its WorldToScreen).</summary>
    public static Matrix3x2 WorldToView(in CameraView camera) =>
        Matrix3x2.CreateTranslation(-camera.Position.X, -camera.Position.Y)
        * Matrix3x2.CreateRotation(-camera.Rotation * (MathF.PI / 180f))
        * Matrix3x2.CreateScale(camera.PixelsPerUnit)
        * Matrix3x2.CreateTranslation(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f);

    internal static (RectF Local, Matrix3x2 ToView) Placement(in SpriteDraw sprite, in Matrix3x2 worldToView)
    {
        var size = sprite.Size;
        var local = new RectF(-sprite.Pivot * size, (Vector2.One - sprite.Pivot) * size);
        var toView = Matrix3x2.CreateRotation(sprite.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(sprite.Position) * worldToView;
        return (local, toView);
    }

    void DrawSprite(in SpriteDraw sprite, in Matrix3x2 worldToView, int width, int height)
    {
        var (local, toView) = Placement(sprite, worldToView);
        // Off the view it adds nothing; a placeholder's label stays inside its box.
        if (!InView(local, toView, 1f, width, height)) return;
        PaintSprite(sprite, worldToView);
        AddGlow(sprite, worldToView, width, height);
    }

    void PaintSprite(in SpriteDraw sprite, in Matrix3x2 worldToView)
    {
        var (local, toView) = Placement(sprite, worldToView);
        var art = painter.Sprites.Get(sprite.Sprite.Name);
        Vector2? repeat = null;
        if (sprite.Fit == SpriteFit.Repeat)
        {
            var tile = sprite.Sprite.NativeSize is { X: > 0, Y: > 0 } native ? native / TilePixelsPerUnit : Vector2.One;
            repeat = sprite.Size / tile;
        }
        float border = art.SliceShare * MathF.Min(sprite.Size.X, sprite.Size.Y);
        painter.Sprite(art, toView, local, sprite.Color, sprite.FlipX, sprite.FlipY, border, repeat);
    }

    void AddGlow(in SpriteDraw sprite, in Matrix3x2 worldToView, int width, int height)
    {
        if (sprite.Color.A <= 0f) return;
        var art = painter.Sprites.Get(sprite.Sprite.Name);
        if (art.Glow is null) return;
        var (local, toView) = Placement(sprite, worldToView);
        if (InView(local, toView, 1f, width, height))
            shines.Add(new Shine(art, toView, local, sprite.Color, sprite.FlipX, sprite.FlipY, null));
    }

    /// <summary>A world text's lines, each placed by the pivot across its own width, the block by the pivot up; light text gets a soft shadow.</summary>
    void DrawText(TextMesh text, in SpriteDraw placement, in Matrix3x2 worldToView)
    {
        var font = painter.Fonts.For(text.Font);
        float em = placement.Size.Y;
        var (_, toView) = Placement(placement with { Size = Vector2.Zero }, worldToView);
        var color = placement.Color;
        bool shadow = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.45f;
        var shadowOffset = new Vector2(em * 0.04f, -em * 0.06f);
        var shadowColor = new EngineColor(0.02f, 0.01f, 0.04f, color.A * 0.6f);
        var lines = text.Text.Split('\n');
        float lineHeight = font.Metrics.LineHeight(em), advance = lineHeight * text.LineSpacing;
        float blockHeight = lineHeight + (lines.Length - 1) * advance;
        float top = (1f - placement.Pivot.Y) * blockHeight;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float width = font.Metrics.Width(lines[i], em);
            var topLeft = new Vector2(-placement.Pivot.X * width, top - i * advance);
            if (shadow) painter.DrawText(font, lines[i], topLeft + shadowOffset, em, toView, shadowColor);
            painter.DrawText(font, lines[i], topLeft, em, toView, color);
        }
    }

    // The outlines of one sorting layer's sprites, before any of them is drawn. Each is a band of its width round
    // the sprite's quad and a fading shadow beyond. They are gathered in a mask keeping the strongest darkening at
    // each pixel, so bands that overlap (neighbouring wall tiles) darken no more than one does; the mask then
    // darkens the view, and the sprites drawn next cover the inner bands. When every outlined sprite of the layer
    // is still, the mask is a cache anchored in the world; otherwise it is drawn into the light map (free until
    // the light pass) every frame.
    // The outlined sprites of the layer that starts at first, gathered (and standing as light blockers); whether
    // all of them are still, and how many lie before runEnd.
    bool GatherOutlined(ReadOnlySpan<DrawItem> items, int first, out int beforeRunEnd, int runEnd)
    {
        int layer = items[first].LayerIndex;
        bool allStill = true;
        beforeRunEnd = 0;
        outlined.Clear();
        for (int last = first; last < items.Length && items[last].LayerIndex == layer; last++)
        {
            ref readonly var item = ref items[last];
            if (item.Kind != DrawKind.Sprite || !item.Sprite.HasOutline) continue;
            outlined.Add(item);
            if (last < runEnd) beforeRunEnd++;
            allStill &= item.Source.IsStatic;
            AddBlocker(item.Sprite);
        }
        return allStill;
    }

    // Whether the gathered outlines darken every channel alike, so a cache can hold them as black of some opacity.
    bool GreyOutlines()
    {
        foreach (var item in outlined)
        {
            var c = item.Sprite.OutlineColor;
            if (c.R != c.G || c.G != c.B) return false;
        }
        return true;
    }

    // The outlines of one sorting layer's sprites (gathered above), before any of them is drawn. Each is a band of
    // its width round the sprite's quad and a fading shadow beyond. They are gathered in a mask keeping the
    // strongest darkening at each pixel, so bands that overlap (neighbouring wall tiles) darken no more than one
    // does; the mask then darkens the view, and the sprites drawn next cover the inner bands. When every outlined
    // sprite of the layer is still, the mask is a cache anchored in the world; otherwise it is drawn every frame.
    void DrawLayerOutlines(bool allStill, in Matrix3x2 worldToView, float pixelsPerUnit, bool caching, ViewTarget view)
    {
        if (outlined.Count == 0) return;
        var run = CollectionsMarshal.AsSpan(outlined);
        int width = view.Width, height = view.Height;

        if (caching && allStill && DrawCachedOutlines(run, worldToView, pixelsPerUnit, view)) return;

        var mask = OutlineMask(width, height);
        view.End();
        Raylib.BeginTextureMode(mask);
        painter.Begin(width, height);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.SetBlendFactors(GlOne, GlOne, GlEquationMax);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (ref readonly var item in run)
        {
            var (local, toView) = Placement(item.Sprite, worldToView);
            float reach = item.Sprite.OutlineWidth * OutlineReach * pixelsPerUnit;
            if (InView(local, toView, reach, width, height)) DrawOutline(local, toView, item.Sprite.OutlineWidth, item.Sprite.OutlineColor);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        view.Begin();
        painter.Begin(width, height);
        BeginMaskBlend();
        Raylib.DrawTextureRec(mask.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>How far an outline's shadow reaches past its sprite, in outline widths.</summary>
    const float OutlineReach = 1f + OutlineShadowWidths * 1.6f;

    // The view times one minus the mask; the mask's opacity is nothing, so the view keeps its own.
    static void BeginMaskBlend()
    {
        Rlgl.SetBlendFactors(GlZero, GlOneMinusSourceColor, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    bool DrawCachedOutlines(ReadOnlySpan<DrawItem> run, in Matrix3x2 worldToView, float pixelsPerUnit, ViewTarget view)
    {
        var cache = NextCache(outlineCaches, ref outlineCachesUsed);
        var (min, max) = Bounds(run, OutlineReach);
        if (cache.Holds(run, pixelsPerUnit)) MaybeSettle(cache, worldToView, min, max, outlinesOnly: true);
        else
        {
            Stages?.Did(DrawStages.Work.CacheDrawn);
            if (!cache.Prepare(run, pixelsPerUnit, min, max, worldToView)) return false;
            var toCache = cache.WorldToTexture;
            BeginCache(cache, view);
            Rlgl.SetBlendFactors(GlOne, GlOne, GlEquationMax);
            Raylib.BeginBlendMode(BlendMode.Custom);
            foreach (ref readonly var item in run)
            {
                var (local, toView) = Placement(item.Sprite, toCache);
                DrawOutline(local, toView, item.Sprite.OutlineWidth, item.Sprite.OutlineColor);
                var (low, high) = Bounds(item.Sprite, OutlineReach);
                cache.Occupy(low, high);
            }
            Raylib.EndBlendMode();
            EndCache(view);
        }
        BeginMaskBlend();
        cache.Draw(painter, worldToView, view.Width, view.Height);
        Raylib.EndBlendMode();
        return true;
    }

    // An outlined sprite stands solid in the level (the walls): it stops light.
    void AddBlocker(in SpriteDraw sprite)
    {
        sprite.GetCorners(out var a, out var b, out var c, out var d);
        blockers.Add(new LightBlocker(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d))));
    }

    // Into the mask: how much each channel is darkened, (1 - colour) × opacity, with no opacity of its own; or, as
    // opacity, black of the darkening (for grey outlines, kept in a sprite cache).
    void DrawOutline(RectF local, Matrix3x2 toView, float width, EngineColor color, bool asOpacity = false)
    {
        var full = new EngineColor((1f - color.R) * color.A, (1f - color.G) * color.A, (1f - color.B) * color.A, 0f);
        if (asOpacity) full = new EngineColor(0f, 0f, 0f, full.R);
        var solid = ViewPainter.ToRaylib(full);
        var inner = ViewPainter.ToRaylib(new EngineColor(full.R * OutlineShadowStrength, full.G * OutlineShadowStrength, full.B * OutlineShadowStrength,
            full.A * OutlineShadowStrength));
        var none = Raylib_cs.Color.Blank;
        float x0 = local.Min.X, y0 = local.Min.Y, x1 = local.Max.X, y1 = local.Max.Y;
        float a = width;
        // The art is lit from the upper left, so the shadow falls longer to the lower right.
        float near = a + width * OutlineShadowWidths * 0.6f, far = a + width * OutlineShadowWidths * 1.6f;

        // The solid band, then the shadow fading away from it on every side (each side reaching into the corners).
        Band(x0 - a, y0 - a, x1 + a, y1 + a, solid, solid, solid, solid);
        Band(x0 - near, y1 + a, x1 + far, y1 + near, inner, inner, none, none);
        Band(x0 - near, y0 - far, x1 + far, y0 - a, none, none, inner, inner);
        Band(x0 - near, y0 - far, x0 - a, y1 + near, none, inner, inner, none);
        Band(x1 + a, y0 - far, x1 + far, y1 + near, inner, none, none, inner);

        void Band(float left, float bottom, float right, float top,
            Raylib_cs.Color bottomLeft, Raylib_cs.Color bottomRight, Raylib_cs.Color topRight, Raylib_cs.Color topLeft) =>
            painter.GradientQuad(
                Vector2.Transform(new Vector2(left, bottom), toView), Vector2.Transform(new Vector2(right, bottom), toView),
                Vector2.Transform(new Vector2(right, top), toView), Vector2.Transform(new Vector2(left, top), toView),
                bottomLeft, bottomRight, topRight, topLeft);
    }

    void DrawLine(LineStrip line, in Matrix3x2 worldToView, float pixelsPerUnit, float strength)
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
            var from = ViewPainter.ToRaylib(Faded(line.ColorAt(i / (float)(n - 1)), strength));
            var to = ViewPainter.ToRaylib(Faded(line.ColorAt((i + 1) / (float)(n - 1)), strength));
            if (from.A == 0 && to.A == 0) continue;
            painter.GradientQuad(right[i], right[i + 1], left[i + 1], left[i], from, to, to, from);
        }
    }

    static EngineColor Faded(EngineColor color, float strength) => color.WithAlpha(color.A * strength);

    static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var along = to - from;
        return along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
    }

    /// <summary>A particle: a soft spot of <paramref name="size"/> pixels centred on a view point.</summary>
    public static void DrawSpot(ViewPainter painter, Texture2D texture, Vector2 center, float size, Raylib_cs.Color color)
    {
        float h = size / 2f;
        painter.Quad(texture, center + new Vector2(-h, -h), center + new Vector2(h, -h), center + new Vector2(h, h), center + new Vector2(-h, h),
            0f, 1f, 0f, 1f, color);
    }

    void DrawShines(ViewTarget view, in Matrix3x2 worldToView, float pixelsPerUnit)
    {
        if (shines.Count == 0) return;
        view.Begin();
        painter.Begin(view.Width, view.Height);
        Raylib.BeginBlendMode(BlendMode.Additive);
        var texture = painter.Sprites.Particle.Texture;
        foreach (var shine in shines)
        {
            if (shine.Art is { } art)
            {
                painter.Glow(art, shine.ToView, shine.Local, shine.Color, shine.FlipX, shine.FlipY);
                continue;
            }
            if (shine.Line is { } line)
            {
                DrawLine(line, worldToView, pixelsPerUnit, LineShine);
                continue;
            }
            var effect = shine.Particles!;
            for (int i = 0; i < effect.ParticleCount; i++)
            {
                var particle = effect.GetParticle(i);
                if (particle.Color.A <= 0f || particle.Size <= 0f) continue;
                DrawSpot(painter, texture, Vector2.Transform(particle.Position, worldToView), particle.Size * pixelsPerUnit, ViewPainter.ToRaylib(particle.Color));
            }
        }
        Raylib.EndBlendMode();
        view.End();
    }
}
