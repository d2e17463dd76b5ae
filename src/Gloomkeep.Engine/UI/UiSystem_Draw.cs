using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

// The draw list the host walks in its interface pass.
public sealed partial class UiSystem
{
    readonly UiDrawList drawList = new();
    UiButton? ringTarget;

    /// <summary>
    /// Tells which other components on objects under a canvas the interface pass draws (the host's particle
    /// effects, for one): they are listed as <see cref="UiDrawKind.Other"/> entries in drawing order, and the world
    /// pass should skip them (<see cref="CanvasOf"/>). Null: none.
    /// </summary>
    public Func<Component, bool>? IsOtherDrawable { get; set; }

    /// <summary>Fills the draw list for the current state and returns it (the same instance every time).</summary>
    public UiDrawList BuildDrawList()
    {
        RefreshCanvases();
        drawList.Clear();
        ringTarget = Focus.RingTarget;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            int first = drawList.EntryBuffer.Count;
            float scale = canvas.Scale;
            var toScreen = canvas.LocalToCanvas * Matrix3x2.CreateScale(scale);
            AddNode(canvas.Object, toScreen, scale, 1f, 0f, Vector2.One, null);
            drawList.CanvasBuffer.Add(new UiCanvasDraw(canvas, first, drawList.EntryBuffer.Count - first));
        }
        return drawList;
    }

    void AddNode(SceneObject node, Matrix3x2 toScreen, float canvasScale, float alpha, float rotation, Vector2 scale, RectF? clip)
    {
        if (UiGroup.EnabledGroupOn(node) is { } group) alpha *= group.Alpha;
        var components = node.Components;
        if (ClipOf(node) is { } own)
        {
            var area = own.Rect.LocalRect.Transformed(toScreen);
            clip = clip is { } outer ? outer.Intersect(area) : area;
        }
        var placement = new Placement(node, toScreen, canvasScale, alpha, rotation, scale, clip);

        // On one object a picture lies under a text, and both under anything else drawn there.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Picture { Enabled: true, IsDestroyed: false } picture) AddPicture(picture, placement);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TextLabel { Enabled: true, IsDestroyed: false } label && label.Text.Length > 0) AddText(label, placement);
        if (IsOtherDrawable is { } isOther)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is UiElement or RectLayout or UiGroup or UiCanvas || !component.Enabled || component.IsDestroyed) continue;
                if (isOther(component)) AddOther(component, placement);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var local = child.LocalScale;
            AddNode(child, UiMath.LocalMatrix(child) * toScreen, canvasScale, alpha,
                rotation + child.LocalRotation, scale * new Vector2(local.X, local.Y), clip);
        }
        if (ringTarget is not null && ringTarget.Object == node) AddFocusRing(ringTarget, placement);
    }

    // Over the button and what lies on it, under anything drawn after it; it breathes a little on real time.
    void AddFocusRing(UiButton button, in Placement at)
    {
        var rect = button.Rect.LocalRect;
        var outset = new Vector2(Focus.RingOutset);
        float breath = 0.8f + 0.2f * MathF.Sin((float)(runtime.Clock.UnscaledTime * Math.PI * 2.4));
        var color = Focus.RingColor;
        color = color.WithAlpha(color.A * breath);
        Add(UiDrawKind.Focus, button, new RectF(rect.Min - outset, rect.Max + outset), color, button, at, Focus.RingSprite);
    }

    readonly record struct Placement(SceneObject Node, Matrix3x2 ToScreen, float CanvasScale, float Alpha, float Rotation, Vector2 Scale, RectF? Clip);

    /// <summary>The enabled clip on the object, or null.</summary>
    internal static UiClip? ClipOf(SceneObject node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiClip { Enabled: true, IsDestroyed: false } clip) return clip;
        return null;
    }

    void AddPicture(Picture picture, in Placement at)
    {
        var button = picture.TintedBy is { } tinter && tinter.IsAlive() && tinter.Target == picture
            ? tinter
            : at.Node.GetComponent<UiButton>() is { } own && own.Target == picture ? own : null;
        var color = picture.Color;
        if (button is not null) color *= button.CurrentTint;
        Add(UiDrawKind.Picture, picture, picture.DrawRect, color, button, at);
    }

    void AddText(TextLabel label, in Placement at) => Add(UiDrawKind.Text, label, label.Rect.LocalRect, label.Color, null, at);

    void AddOther(Component component, in Placement at)
    {
        var rect = at.Node.GetComponent<RectLayout>()?.LocalRect ?? RectF.Empty;
        Add(UiDrawKind.Other, component, rect, Color.White, null, at);
    }

    void Add(UiDrawKind kind, Component component, RectF localRect, Color color, UiButton? button, in Placement at, Sprite? sprite = null)
    {
        var bounds = localRect.Transformed(at.ToScreen);
        // Wholly outside its clip: nothing of it would show.
        if (at.Clip is { } clip && !clip.Overlaps(bounds)) return;
        drawList.EntryBuffer.Add(new UiDrawEntry
        {
            Kind = kind,
            Object = at.Node,
            Component = component,
            LocalToScreen = at.ToScreen,
            LocalRect = localRect,
            ScreenBounds = bounds,
            ScreenPivot = new Vector2(at.ToScreen.M31, at.ToScreen.M32),
            Rotation = at.Rotation,
            Scale = at.Scale,
            CanvasScale = at.CanvasScale,
            Alpha = at.Alpha,
            Color = color.WithAlpha(color.A * at.Alpha),
            Button = button,
            Sprite = sprite,
            Clip = at.Clip,
        });
    }
}
