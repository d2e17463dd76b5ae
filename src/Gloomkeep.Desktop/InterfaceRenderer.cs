using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Desktop;

/// <summary>
/// Draws the interface draw list over the world: pictures (their sprite, or a plain rectangle without one),
/// texts line by line at their resolved size, and particle effects placed on a canvas, each with its entry's
/// placement, colour and group alpha. Runs inside the view's texture mode.
/// </summary>
public sealed class InterfaceRenderer(ViewPainter painter)
{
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
            }
        }
    }

    void DrawPicture(in UiDrawEntry entry, Picture picture)
    {
        var art = picture.Sprite is { } sprite ? painter.Sprites.Get(sprite.Name) : painter.Sprites.White;
        painter.Sprite(art, entry.LocalToScreen, entry.LocalRect, entry.Color, sliceBorder: ViewPainter.InterfaceBorder(art));
    }

    void DrawText(in UiDrawEntry entry, TextLabel label)
    {
        var font = painter.Fonts.For(label.Font);
        var rect = entry.LocalRect;
        float size = label.ResolvedSize;
        foreach (var line in label.Lines)
        {
            if (line.Text.Length == 0) continue;
            var topLeft = new Vector2(rect.Min.X + line.Left, rect.Max.Y - line.Top);
            painter.DrawText(font, line.Text, topLeft, size, entry.LocalToScreen, entry.Color);
        }
    }

    void DrawParticles(in UiDrawEntry entry, ParticleEffect effect)
    {
        if (UiSystem.CanvasOf(entry.Object) is not { } canvas) return;
        var texture = painter.Sprites.Particle.Texture;
        float scale = entry.CanvasScale;
        for (int i = 0; i < effect.ParticleCount; i++)
        {
            var particle = effect.GetParticle(i);
            var color = particle.Color;
            color = color.WithAlpha(color.A * entry.Alpha);
            if (color.A <= 0f || particle.Size <= 0f) continue;
            var center = canvas.CanvasToScreen(canvas.WorldToCanvas(new Vector3(particle.Position, 0f)));
            WorldRenderer.DrawSpot(painter, texture, center, particle.Size * scale, ViewPainter.ToRaylib(color));
        }
    }
}
