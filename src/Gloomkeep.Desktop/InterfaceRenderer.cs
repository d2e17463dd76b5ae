using System.Runtime.InteropServices;
using Gloomkeep.Content.Art;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// Draws the interface draw list over the world: pictures (their sprite with its overlay and glow, or a plain
/// rectangle without one), texts line by line at their resolved size, and particle effects placed on a canvas
/// (added, as light), each with its entry's placement, colour and group alpha. A button's own picture shows its
/// pressed art while it is held and its disabled art (in a faded, greyed tint) while it cannot be pressed; what
/// lies on a disabled button fades with it. Light texts get a soft shadow; the keyboard focus is a glowing ring.
/// <para>
/// What looks the same as in the last frames is drawn once into a texture of the view's size and shown from it:
/// the entries that changed lately (a turning picture, the pulsing focus ring) and whatever is drawn over them
/// are drawn every frame, after it. An entry drawn later that touches none of those lies under nothing that
/// moves, so drawing it first changes nothing.
/// </para>
/// </summary>
public sealed class InterfaceRenderer(ViewPainter painter)
{
    /// <summary>How much of a disabled button's tint is greyed, and how far what lies on it fades.</summary>
    const float DisabledGrey = 0.7f;
    const float DisabledFade = 0.55f;

    /// <summary>Frames an entry must look the same before it is drawn from the cache.</summary>
    const int SteadyFrames = 2;

    /// <summary>Pixels round a text's lines its glyphs may reach past them (accents, tails), as a share of its size.</summary>
    const float TextOverhang = 0.3f;

    /// <summary>Tells the interface which extra components it lists for this renderer: particle effects.</summary>
    public static bool IsDrawnHere(Engine.Core.Component component) => component is ParticleEffect;

    enum LookKind : byte
    {
        Picture,
        Text,
        Particles,
    }

    // One entry as it is drawn: everything its pixels depend on, so two frames' looks compare equal exactly when
    // they draw the same. A text's lines are kept beside, from LineStart.
    struct Look
    {
        public LookKind Kind;
        public Engine.Core.Component Component;
        public UiDrawEntry Entry;
        public SpriteArt? Art;
        public Matrix3x2 ToScreen;
        public RectF Rect;
        public EngineColor Color;
        public float Border;
        public bool Overlay;
        public LoadedFont? Font;
        public float Size;
        public int LineStart, LineCount;
        public RectF? Clip;
        public RectF Bounds;
        public int Steady;
    }

    List<Look> looks = new();
    List<Look> lastLooks = new();
    List<TextLine> lines = new();
    List<TextLine> lastLines = new();
    readonly List<RectF> moving = new();
    readonly List<int> cached = new();
    readonly List<Look> held = new();
    readonly List<TextLine> heldLines = new();
    readonly Dictionary<string, (string Pressed, string Disabled)> variants = new(StringComparer.Ordinal);
    readonly CachedLayer layer = new(pixelAligned: true);
    Matrix3x2 toTarget = Matrix3x2.Identity;
    bool intoCache;
    ViewTarget? target;
    RectF? currentClip;

    public void Draw(UiDrawList list, ViewTarget view)
    {
        target = view;
        currentClip = null;
        (looks, lastLooks) = (lastLooks, looks);
        (lines, lastLines) = (lastLines, lines);
        looks.Clear();
        lines.Clear();
        var entries = list.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (Resolve(entries[i]) is not { } look) continue;
            if (entries[i].Clip is { } clip)
            {
                look.Clip = clip;
                look.Bounds = new RectF(Vector2.Max(look.Bounds.Min, clip.Min), Vector2.Min(look.Bounds.Max, clip.Max));
                // Clipped away entirely: nothing to draw.
                if (look.Bounds.Min.X >= look.Bounds.Max.X || look.Bounds.Min.Y >= look.Bounds.Max.Y) continue;
            }
            looks.Add(look);
        }

        // Steady entries go in the cache unless they touch something drawn every frame before them.
        moving.Clear();
        cached.Clear();
        var all = CollectionsMarshal.AsSpan(looks);
        for (int i = 0; i < all.Length; i++)
        {
            ref var look = ref all[i];
            look.Steady = i < lastLooks.Count && Same(look, lines, lastLooks[i], lastLines) ? lastLooks[i].Steady + 1 : 0;
            if (look.Steady >= SteadyFrames && look.Kind != LookKind.Particles && !TouchesMoving(look.Bounds)) cached.Add(i);
            else moving.Add(look.Bounds);
        }

        if (cached.Count > 0)
        {
            if (!HoldsCached()) DrawCache(view);
            Rlgl.SetBlendFactors(GlOne, GlOneMinusSourceAlpha, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            layer.Draw(painter, Matrix3x2.Identity, view.Width, view.Height);
            Raylib.EndBlendMode();
        }
        else if (layer.Texture.Id != 0 && ++layer.IdleFrames >= CacheIdleFrames)
        {
            layer.Release();
        }

        int next = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (next < cached.Count && cached[next] == i)
            {
                next++;
                continue;
            }
            DrawLook(all[i], lines);
        }
        SetClip(null);
        target = null;
    }

    // A clip keeps what follows inside a rectangle of the view (whole pixels), in the view or in the cache.
    void SetClip(RectF? clip)
    {
        if (clip == currentClip) return;
        currentClip = clip;
        if (!intoCache)
        {
            target?.Clip(clip);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } area)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // The cache lies on the view's pixels, its rows from the bottom as the engine counts them.
        var (left, bottom, width, height) = ViewTarget.Pixels(area, layer.Texture.Texture.Width, layer.Texture.Texture.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, bottom, width, height);
    }

    /// <summary>Frames the cache may go unused before its texture is given back.</summary>
    const int CacheIdleFrames = 120;

    const int GlOne = 1;
    const int GlZero = 0;
    const int GlSourceAlpha = 0x0302;
    const int GlOneMinusSourceAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;

    /// <summary>Gives back the cache's texture (the view's size is changing).</summary>
    public void Release()
    {
        layer.Release();
        held.Clear();
    }

    bool TouchesMoving(RectF bounds)
    {
        foreach (var other in CollectionsMarshal.AsSpan(moving))
            if (bounds.Max.X > other.Min.X && other.Max.X > bounds.Min.X && bounds.Max.Y > other.Min.Y && other.Max.Y > bounds.Min.Y) return true;
        return false;
    }

    bool HoldsCached()
    {
        if (layer.Texture.Id == 0 || held.Count != cached.Count) return false;
        for (int k = 0; k < cached.Count; k++)
            if (!Same(looks[cached[k]], lines, held[k], heldLines)) return false;
        return true;
    }

    // Draws the steady entries into the cache, premultiplied, and remembers what it holds.
    void DrawCache(ViewTarget view)
    {
        held.Clear();
        heldLines.Clear();
        var identity = Matrix3x2.Identity;
        if (!layer.Prepare([], 1f, Vector2.Zero, new Vector2(view.Width, view.Height), identity))
        {
            // Too large a view for one texture: everything is drawn as it comes.
            cached.Clear();
            return;
        }
        view.End();
        Raylib.BeginTextureMode(layer.Texture);
        painter.Begin(layer.Texture.Texture.Width, layer.Texture.Texture.Height);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        toTarget = layer.WorldToTexture;
        intoCache = true;
        currentClip = null;
        BeginCovering();
        foreach (int i in cached)
        {
            var look = looks[i];
            DrawLook(look, lines);
            layer.Occupy(look.Bounds.Min, look.Bounds.Max);
            int start = heldLines.Count;
            for (int l = 0; l < look.LineCount; l++) heldLines.Add(lines[look.LineStart + l]);
            look.LineStart = start;
            held.Add(look);
        }
        Raylib.EndBlendMode();
        SetClip(null);
        layer.FindCoveredCells();
        intoCache = false;
        toTarget = identity;
        Raylib.EndTextureMode();
        view.Begin();
        painter.Begin(view.Width, view.Height);
    }

    static bool Same(in Look a, List<TextLine> aLines, in Look b, List<TextLine> bLines)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Component, b.Component) || a.Kind == LookKind.Particles) return false;
        if (!ReferenceEquals(a.Art, b.Art) || a.ToScreen != b.ToScreen || a.Rect != b.Rect || a.Color != b.Color) return false;
        if (a.Border != b.Border || a.Overlay != b.Overlay || !ReferenceEquals(a.Font, b.Font) || a.Size != b.Size || a.Clip != b.Clip) return false;
        return a.LineCount == b.LineCount
            && CollectionsMarshal.AsSpan(aLines).Slice(a.LineStart, a.LineCount).SequenceEqual(CollectionsMarshal.AsSpan(bLines).Slice(b.LineStart, b.LineCount));
    }

    // What an entry draws this frame, or nothing.
    Look? Resolve(in UiDrawEntry entry)
    {
        switch (entry.Kind)
        {
            case UiDrawKind.Picture when entry.Picture is { } picture:
                return ResolvePicture(entry, picture);
            case UiDrawKind.Text when entry.Label is { } label:
                return ResolveText(entry, label);
            case UiDrawKind.Other when entry.Component is ParticleEffect effect:
                return new Look { Kind = LookKind.Particles, Component = effect, Entry = entry, Bounds = new RectF(new Vector2(float.MinValue), new Vector2(float.MaxValue)) };
            case UiDrawKind.Focus when entry.Sprite is { } ring:
                var art = painter.Sprites.Get(ring.Name);
                return Picture(entry, art, entry.Color, overlay: true);
            default:
                return null;
        }
    }

    Look Picture(in UiDrawEntry entry, SpriteArt art, EngineColor color, bool overlay) => new()
    {
        Kind = LookKind.Picture,
        Component = entry.Component,
        Entry = entry,
        Art = art,
        ToScreen = entry.LocalToScreen,
        Rect = entry.LocalRect,
        Color = color,
        Border = ViewPainter.InterfaceBorder(art),
        Overlay = overlay,
        Bounds = entry.ScreenBounds,
    };

    Look ResolvePicture(in UiDrawEntry entry, Picture picture)
    {
        var sprites = painter.Sprites;
        var art = picture.Sprite is { } sprite ? sprites.Get(sprite.Name) : sprites.White;
        var color = entry.Color;
        bool overlay = true;
        if (entry.Button is { } button && picture.Sprite is { } face)
        {
            var own = picture.Color.WithAlpha(picture.Color.A * entry.Alpha);
            var (pressedName, disabledName) = Variants(face.Name);
            if (ShowsDisabled(button) && sprites.TryGet(disabledName, out var disabled))
            {
                (art, color, overlay) = (disabled, Disabled(own), false);
            }
            else if (button.IsHeldDown && sprites.TryGet(pressedName, out var pressed))
            {
                // The pressed art shows the press; the engine's darker tint would show it twice.
                (art, color) = (pressed, own);
            }
        }
        else if (DisabledButtonAbove(entry.Object) is not null)
        {
            color = color.WithAlpha(color.A * DisabledFade);
        }
        return Picture(entry, art, color, overlay);
    }

    // A button's pressed and disabled art names, made once per face.
    (string Pressed, string Disabled) Variants(string face)
    {
        if (!variants.TryGetValue(face, out var names)) variants[face] = names = (face + GameArt.PressedSuffix, face + GameArt.DisabledSuffix);
        return names;
    }

    Look ResolveText(in UiDrawEntry entry, TextLabel label)
    {
        var color = entry.Color;
        if (DisabledButtonAbove(entry.Object) is not null) color = color.WithAlpha(color.A * DisabledFade);
        var font = painter.Fonts.For(label.Font);
        float size = label.ResolvedSize;
        var rect = entry.LocalRect;
        int start = lines.Count;
        var text = label.Lines;
        // The lines' boxes with room for the shadow and for glyphs that reach past them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float lineHeight = font.Metrics.LineHeight(size);
        float reach = size * TextOverhang;
        for (int i = 0; i < text.Count; i++)
        {
            var line = text[i];
            lines.Add(line);
            if (line.Text.Length == 0) continue;
            float left = rect.Min.X + line.Left, top = rect.Max.Y - line.Top;
            var box = new RectF(new Vector2(left - reach, top - lineHeight - reach), new Vector2(left + line.Width + reach, top + reach)).Transformed(entry.LocalToScreen);
            min = Vector2.Min(min, box.Min);
            max = Vector2.Max(max, box.Max);
        }
        return new Look
        {
            Kind = LookKind.Text,
            Component = label,
            Entry = entry,
            ToScreen = entry.LocalToScreen,
            Rect = rect,
            Color = color,
            Font = font,
            Size = size,
            LineStart = start,
            LineCount = lines.Count - start,
            Bounds = min.X <= max.X ? new RectF(min, max) : entry.ScreenBounds,
        };
    }

    void DrawLook(in Look look, List<TextLine> lineSource)
    {
        SetClip(look.Clip);
        switch (look.Kind)
        {
            case LookKind.Picture:
                var toScreen = look.ToScreen * toTarget;
                painter.Sprite(look.Art!, toScreen, look.Rect, look.Color, sliceBorder: look.Border, overlay: look.Overlay);
                if (look.Art!.Glow is null) return;
                BeginAdditive();
                painter.Glow(look.Art, toScreen, look.Rect, look.Color, sliceBorder: look.Border);
                EndAdditive();
                return;
            case LookKind.Text:
                DrawText(look, lineSource);
                return;
            case LookKind.Particles:
                DrawParticles(look.Entry, (ParticleEffect)look.Component);
                return;
        }
    }

    // Light adds to what is below; in the cache it leaves the cover as it was.
    void BeginAdditive()
    {
        if (intoCache)
        {
            Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
    }

    // Back to see-through paint: in the cache, colour blends as usual while the cover adds up (premultiplied).
    void EndAdditive()
    {
        Raylib.EndBlendMode();
        if (intoCache) BeginCovering();
    }

    static void BeginCovering()
    {
        Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlOne, GlOneMinusSourceAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    static bool ShowsDisabled(UiButton button) => button.Enabled && (!button.IsInteractable || button.LooksDisabled);

    static EngineColor Disabled(EngineColor tint)
    {
        float grey = 0.3f * tint.R + 0.59f * tint.G + 0.11f * tint.B;
        var greyed = EngineColor.Lerp(tint, new EngineColor(grey, grey, grey), DisabledGrey);
        return new EngineColor(greyed.R * 0.85f, greyed.G * 0.85f, greyed.B * 0.85f, tint.A * 0.85f);
    }

    // The nearest button on the object or above it that shows its disabled look; captions and icons fade with it.
    static UiButton? DisabledButtonAbove(Engine.Core.SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
        {
            if (node.GetComponent<UiCanvas>() is not null) return null;
            if (node.GetComponent<UiButton>() is { } button) return ShowsDisabled(button) ? button : null;
        }
        return null;
    }

    void DrawText(in Look look, List<TextLine> lineSource)
    {
        var font = look.Font!;
        var rect = look.Rect;
        float size = look.Size;
        var color = look.Color;
        var toScreen = look.ToScreen * toTarget;
        // Light text casts a soft dark shadow, so it reads over a busy level as well as on a panel.
        bool shadow = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.45f;
        var shadowOffset = new Vector2(size * 0.03f, -size * 0.06f);
        var shadowColor = new EngineColor(0.02f, 0.01f, 0.04f, color.A * 0.5f);
        for (int i = look.LineStart; i < look.LineStart + look.LineCount; i++)
        {
            var line = lineSource[i];
            if (line.Text.Length == 0) continue;
            var topLeft = new Vector2(rect.Min.X + line.Left, rect.Max.Y - line.Top);
            if (shadow) painter.DrawText(font, line.Text, topLeft + shadowOffset, size, toScreen, shadowColor);
            painter.DrawText(font, line.Text, topLeft, size, toScreen, color);
        }
    }

    void DrawParticles(in UiDrawEntry entry, ParticleEffect effect)
    {
        if (UiSystem.CanvasOf(entry.Object) is not { } canvas) return;
        var texture = painter.Sprites.Particle.Texture;
        float scale = entry.CanvasScale;
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < effect.ParticleCount; i++)
        {
            var particle = effect.GetParticle(i);
            var color = particle.Color;
            color = color.WithAlpha(color.A * entry.Alpha);
            if (color.A <= 0f || particle.Size <= 0f) continue;
            var center = canvas.CanvasToScreen(canvas.WorldToCanvas(new Vector3(particle.Position, 0f)));
            WorldRenderer.DrawSpot(painter, texture, center, particle.Size * scale, ViewPainter.ToRaylib(color));
        }
        Raylib.EndBlendMode();
    }
}
