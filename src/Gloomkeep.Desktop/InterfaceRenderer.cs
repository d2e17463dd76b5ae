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
        // Frames it kept its shape (all but its opacity), and the picture of it it is shown from, or -1.
        public int ShapeSteady;
        public int Held;
        public Place Place;
    }

    // Where an entry is drawn from: the cache below what changes, as it comes (every frame), or the cache above.
    enum Place : byte
    {
        Below,
        Drawn,
        Above,
    }

    // Steady entries drawn once into a texture of the view's size, premultiplied, with what it holds.
    sealed class Cache
    {
        public readonly CachedLayer Layer = new(pixelAligned: true);
        public readonly List<int> Entries = new();
        public readonly List<Look> Held = new();
        public readonly List<TextLine> HeldLines = new();

        public bool Shows => Entries.Count > 0;

        public bool CoversView => Entries.Count > 0 && Layer.CoversAll;

        public void Release()
        {
            Layer.Release();
            Held.Clear();
            HeldLines.Clear();
        }
    }

    List<Look> looks = new();
    List<Look> lastLooks = new();
    List<TextLine> lines = new();
    List<TextLine> lastLines = new();
    readonly List<RectF> moving = new();
    readonly Cache below = new(), above = new();
    readonly Dictionary<string, (string Pressed, string Disabled)> variants = new(StringComparer.Ordinal);
    Matrix3x2 toTarget = Matrix3x2.Identity;
    bool intoCache;
    // The size of the texture drawn into while intoCache.
    (int X, int Y) intoSize;
    ViewTarget? target;
    RectF? currentClip;

    /// <summary>
    /// Works out what this frame draws and brings the cache up to date; call before the world is drawn, so the
    /// host knows whether anything of it shows (<see cref="HidesWorld"/>), then <see cref="Draw"/>.
    /// </summary>
    public void Prepare(UiDrawList list, ViewTarget view)
    {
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

        // Steady entries go in the cache below unless they touch something drawn every frame or above before them
        // (a turning picture, the pulsing focus ring); of the rest, those that touch nothing drawn every frame
        // after them go in the cache above, shown after those (a dialog over a menu whose button pulses).
        moving.Clear();
        below.Entries.Clear();
        above.Entries.Clear();
        var all = CollectionsMarshal.AsSpan(looks);
        for (int i = 0; i < all.Length; i++)
        {
            ref var look = ref all[i];
            look.Steady = i < lastLooks.Count && Same(look, lines, lastLooks[i], lastLines) ? lastLooks[i].Steady + 1 : 0;
            look.ShapeSteady = i < lastLooks.Count && SameShape(look, lastLooks[i]) ? lastLooks[i].ShapeSteady + 1 : 0;
            look.Held = -1;
            look.Place = Caches(look) && !TouchesMoving(look.Bounds) ? Place.Below : Place.Drawn;
            if (look.Place == Place.Below) below.Entries.Add(i);
            else moving.Add(look.Bounds);
        }
        moving.Clear();
        for (int i = all.Length - 1; i >= 0; i--)
        {
            ref var look = ref all[i];
            if (look.Place == Place.Below) continue;
            if (Caches(look) && !TouchesMoving(look.Bounds)) look.Place = Place.Above;
            else moving.Add(look.Bounds);
        }
        for (int i = 0; i < all.Length; i++)
            if (all[i].Place == Place.Above) above.Entries.Add(i);

        if (below.Shows && !Holds(below)) DrawCache(below, view);
        if (above.Shows && !Holds(above)) DrawCache(above, view);
        HoldPictures(view);
    }

    bool Caches(in Look look) => look.Steady >= SteadyFrames && look.Kind != LookKind.Particles;

    /// <summary>Whether what the interface shows from its caches covers the whole view: nothing of the world would show.</summary>
    public bool HidesWorld => below.CoversView || above.CoversView;

    /// <summary>Draws what <see cref="Prepare"/> worked out, over the world.</summary>
    public void Draw(ViewTarget view)
    {
        target = view;
        currentClip = null;
        var all = CollectionsMarshal.AsSpan(looks);
        // What lies under a cache that covers the view does not show.
        if (!above.CoversView)
        {
            ShowCache(below, view);
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i].Place != Place.Drawn) continue;
                if (all[i].Held >= 0) ShowPicture(pictures[all[i].Held], all[i]);
                else DrawLook(all[i], lines);
            }
        }
        SetClip(null);
        ShowCache(above, view);
        target = null;
    }

    void ShowCache(Cache cache, ViewTarget view)
    {
        var layer = cache.Layer;
        if (cache.Shows)
        {
            Rlgl.SetBlendFactors(GlOne, GlOneMinusSourceAlpha, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            layer.Draw(painter, Matrix3x2.Identity, view.Width, view.Height);
            Raylib.EndBlendMode();
        }
        else if (layer.Texture.Id != 0 && ++layer.IdleFrames >= CacheIdleFrames)
        {
            cache.Release();
        }
    }

    /// <summary>At most this many pictures of single entries are kept.</summary>
    const int MaxPictures = 16;

    // A picture that is drawn every frame but keeps its shape (a pulsing glow, art under something that turns) is
    // drawn once into a texture of the whole pixels it touches and shown from there: its layers blended over each
    // other are one premultiplied picture, shown over what lies below as drawing them there would. Its glow is
    // held apart and added when shown, so the light saturates where it would. One without an overlay or a label
    // is held opaque and shown at its opacity, so a fade draws it once too.
    sealed class HeldPicture
    {
        public RenderTexture2D Texture;
        public RenderTexture2D Glow;
        public Look Look;
        public int Left, Bottom;
        public int IdleFrames;
        public bool Used;

        public void Release()
        {
            if (Texture.Id != 0) Raylib.UnloadRenderTexture(Texture);
            if (Glow.Id != 0) Raylib.UnloadRenderTexture(Glow);
            (Texture, Glow, Look) = (default, default, default);
        }
    }

    readonly List<HeldPicture> pictures = new();

    static bool Fades(in Look look) => look.Art!.Label is null && !(look.Overlay && look.Art.Overlay is not null);

    // How a picture is held: opaque when it only fades, else at its own opacity.
    static EngineColor HeldColor(in Look look) => Fades(look) ? look.Color.WithAlpha(1f) : look.Color;

    void HoldPictures(ViewTarget view)
    {
        foreach (var picture in pictures) picture.Used = false;
        var all = CollectionsMarshal.AsSpan(looks);
        for (int i = 0; i < all.Length; i++)
        {
            ref var look = ref all[i];
            if (look.Place != Place.Drawn) continue;
            if (look.Kind != LookKind.Picture || look.Clip is not null || look.ShapeSteady < SteadyFrames || look.Color.A <= 0f) continue;
            look.Held = HeldFor(look, view);
        }
        foreach (var picture in pictures)
            if (!picture.Used && picture.Texture.Id != 0 && ++picture.IdleFrames >= CacheIdleFrames) picture.Release();
    }

    // The picture this look is shown from, drawn now if none holds it, or -1 (drawn as it comes).
    int HeldFor(in Look look, ViewTarget view)
    {
        var color = HeldColor(look);
        int free = -1;
        for (int k = 0; k < pictures.Count; k++)
        {
            var picture = pictures[k];
            if (picture.Texture.Id != 0 && SameShape(picture.Look, look) && picture.Look.Color.A == color.A && !picture.Used)
            {
                (picture.Used, picture.IdleFrames) = (true, 0);
                return k;
            }
            if (!picture.Used && (free < 0 || picture.IdleFrames > pictures[free].IdleFrames)) free = k;
        }
        if (free < 0 || pictures[free].IdleFrames == 0)
        {
            if (pictures.Count >= MaxPictures) return -1;
            pictures.Add(new HeldPicture());
            free = pictures.Count - 1;
        }
        return DrawPicture(pictures[free], look with { Color = color }, view) ? free : -1;
    }

    bool DrawPicture(HeldPicture picture, in Look look, ViewTarget view)
    {
        var (left, bottom, width, height) = ViewTarget.Pixels(look.Bounds, view.Width, view.Height);
        if (width <= 0 || height <= 0) return false;
        bool glows = look.Art!.Glow is not null;
        if (picture.Texture.Id == 0 || picture.Texture.Texture.Width != width || picture.Texture.Texture.Height != height || (picture.Glow.Id != 0) != glows)
        {
            picture.Release();
            picture.Texture = PictureTexture(width, height);
            if (glows) picture.Glow = PictureTexture(width, height);
        }
        (picture.Look, picture.Left, picture.Bottom, picture.Used, picture.IdleFrames) = (look, left, bottom, true, 0);
        view.End();
        // Moved by whole pixels, it lies on the texture's pixels as it would on the view's.
        var toScreen = look.ToScreen * Matrix3x2.CreateTranslation(-left, -bottom);
        Raylib.BeginTextureMode(picture.Texture);
        painter.Begin(width, height);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        BeginCovering();
        painter.Sprite(look.Art, toScreen, look.Rect, look.Color, sliceBorder: look.Border, overlay: look.Overlay);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (glows)
        {
            Raylib.BeginTextureMode(picture.Glow);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            painter.Glow(look.Art, toScreen, look.Rect, look.Color, sliceBorder: look.Border);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        view.Begin();
        painter.Begin(view.Width, view.Height);
        return true;
    }

    static RenderTexture2D PictureTexture(int width, int height)
    {
        var texture = RenderTargets.Create(width, height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
        return texture;
    }

    void ShowPicture(HeldPicture picture, in Look look)
    {
        SetClip(null);
        // Held opaque, it is shown at the look's opacity (premultiplied: every channel scales).
        byte alpha = picture.Look.Color.A == look.Color.A ? (byte)255 : ViewPainter.ToRaylib(look.Color).A;
        int width = picture.Texture.Texture.Width, height = picture.Texture.Texture.Height;
        float left = picture.Left, bottom = picture.Bottom;
        var tint = new Raylib_cs.Color(alpha, alpha, alpha, alpha);
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSourceAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Show(picture.Texture.Texture);
        Raylib.EndBlendMode();
        if (picture.Glow.Id == 0) return;
        Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Show(picture.Glow.Texture);
        Raylib.EndBlendMode();

        // A render texture's rows run bottom-up.
        void Show(Texture2D texture) => painter.Quad(texture, new Vector2(left, bottom), new Vector2(left + width, bottom),
            new Vector2(left + width, bottom + height), new Vector2(left, bottom + height), 0f, 1f, 1f, 0f, tint);
    }

    // Whether two pictures draw the same but for their opacity.
    static bool SameShape(in Look a, in Look b) =>
        a.Kind == LookKind.Picture && b.Kind == LookKind.Picture && ReferenceEquals(a.Component, b.Component) && ReferenceEquals(a.Art, b.Art)
        && a.ToScreen == b.ToScreen && a.Rect == b.Rect && a.Color.WithAlpha(1f) == b.Color.WithAlpha(1f) && a.Border == b.Border
        && a.Overlay == b.Overlay && a.Clip == b.Clip;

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
        var (left, bottom, width, height) = ViewTarget.Pixels(area, intoSize.X, intoSize.Y);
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
        below.Release();
        above.Release();
        foreach (var picture in pictures) picture.Release();
    }

    bool TouchesMoving(RectF bounds)
    {
        foreach (var other in CollectionsMarshal.AsSpan(moving))
            if (bounds.Max.X > other.Min.X && other.Max.X > bounds.Min.X && bounds.Max.Y > other.Min.Y && other.Max.Y > bounds.Min.Y) return true;
        return false;
    }

    bool Holds(Cache cache)
    {
        var entries = cache.Entries;
        var held = cache.Held;
        if (cache.Layer.Texture.Id == 0 || held.Count != entries.Count) return false;
        for (int k = 0; k < entries.Count; k++)
            if (!Same(looks[entries[k]], lines, held[k], cache.HeldLines)) return false;
        return true;
    }

    // Draws the steady entries into the cache, premultiplied, and remembers what it holds.
    void DrawCache(Cache cache, ViewTarget view)
    {
        var (layer, held, heldLines) = (cache.Layer, cache.Held, cache.HeldLines);
        held.Clear();
        heldLines.Clear();
        var identity = Matrix3x2.Identity;
        if (!layer.Prepare([], 1f, Vector2.Zero, new Vector2(view.Width, view.Height), identity))
        {
            // Too large a view for one texture: everything is drawn as it comes.
            var all = CollectionsMarshal.AsSpan(looks);
            foreach (int i in cache.Entries) all[i].Place = Place.Drawn;
            cache.Entries.Clear();
            return;
        }
        intoSize = (layer.Texture.Texture.Width, layer.Texture.Texture.Height);
        view.End();
        Raylib.BeginTextureMode(layer.Texture);
        painter.Begin(layer.Texture.Texture.Width, layer.Texture.Texture.Height);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        toTarget = layer.WorldToTexture;
        intoCache = true;
        currentClip = null;
        BeginCovering();
        foreach (int i in cache.Entries)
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
