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
/// lies on a disabled button fades with it. Light texts get a soft shadow; the keyboard focus is a glowing ring. Runs inside the view's texture mode.
/// </summary>
public sealed class InterfaceRenderer(ViewPainter painter)
{
    /// <summary>How much of a disabled button's tint is greyed, and how far what lies on it fades.</summary>
    const float DisabledGrey = 0.7f;
    const float DisabledFade = 0.55f;

    /// <summary>Tells the interface which extra components it lists for this renderer: particle effects.</summary>
    public static bool IsDrawnHere(Engine.Core.Component component) => component is ParticleEffect;

    public void Draw(UiDrawList list)
    {
        foreach (var entry in list.Entries)
        {
            switch (entry.Kind)
            {
                case UiDrawKind.Picture when entry.Picture is { } picture:
                    DrawPicture(entry, picture);
                    break;
                case UiDrawKind.Text when entry.Label is { } label:
                    DrawText(entry, label);
                    break;
                case UiDrawKind.Other when entry.Component is ParticleEffect effect:
                    DrawParticles(entry, effect);
                    break;
                case UiDrawKind.Focus when entry.Sprite is { } ring:
                    DrawFocus(entry, ring);
                    break;
            }
        }
    }

    void DrawPicture(in UiDrawEntry entry, Picture picture)
    {
        var sprites = painter.Sprites;
        var art = picture.Sprite is { } sprite ? sprites.Get(sprite.Name) : sprites.White;
        var color = entry.Color;
        bool overlay = true;
        if (entry.Button is { } button && picture.Sprite is { } face)
        {
            var own = picture.Color.WithAlpha(picture.Color.A * entry.Alpha);
            if (ShowsDisabled(button) && sprites.TryGet(face.Name + GameArt.DisabledSuffix, out var disabled))
            {
                (art, color, overlay) = (disabled, Disabled(own), false);
            }
            else if (button.IsHeldDown && sprites.TryGet(face.Name + GameArt.PressedSuffix, out var pressed))
            {
                // The pressed art shows the press; the engine's darker tint would show it twice.
                (art, color) = (pressed, own);
            }
        }
        else if (DisabledButtonAbove(entry.Object) is not null)
        {
            color = color.WithAlpha(color.A * DisabledFade);
        }
        float border = ViewPainter.InterfaceBorder(art);
        painter.Sprite(art, entry.LocalToScreen, entry.LocalRect, color, sliceBorder: border, overlay: overlay);
        if (art.Glow is not null)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            painter.Glow(art, entry.LocalToScreen, entry.LocalRect, color, sliceBorder: border);
            Raylib.EndBlendMode();
        }
    }

    // The focus ring and its halo, sliced over the focused button's rectangle.
    void DrawFocus(in UiDrawEntry entry, Engine.Core.Sprite ring)
    {
        var art = painter.Sprites.Get(ring.Name);
        float border = ViewPainter.InterfaceBorder(art);
        painter.Sprite(art, entry.LocalToScreen, entry.LocalRect, entry.Color, sliceBorder: border);
        if (art.Glow is null) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        painter.Glow(art, entry.LocalToScreen, entry.LocalRect, entry.Color, sliceBorder: border);
        Raylib.EndBlendMode();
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

    void DrawText(in UiDrawEntry entry, TextLabel label)
    {
        var font = painter.Fonts.For(label.Font);
        var rect = entry.LocalRect;
        float size = label.ResolvedSize;
        var color = entry.Color;
        if (DisabledButtonAbove(entry.Object) is not null) color = color.WithAlpha(color.A * DisabledFade);
        // Light text casts a soft dark shadow, so it reads over a busy level as well as on a panel.
        bool shadow = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.45f;
        var shadowOffset = new Vector2(size * 0.03f, -size * 0.06f);
        var shadowColor = new EngineColor(0.02f, 0.01f, 0.04f, color.A * 0.5f);
        foreach (var line in label.Lines)
        {
            if (line.Text.Length == 0) continue;
            var topLeft = new Vector2(rect.Min.X + line.Left, rect.Max.Y - line.Top);
            if (shadow) painter.DrawText(font, line.Text, topLeft + shadowOffset, size, entry.LocalToScreen, shadowColor);
            painter.DrawText(font, line.Text, topLeft, size, entry.LocalToScreen, color);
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
