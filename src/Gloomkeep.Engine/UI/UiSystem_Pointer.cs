using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

// Pointer routing. The interface elements that catch the pointer are buttons (enabled components) and pictures
// marked as pointer targets, on active objects of active canvases, unless a group above them lets the pointer
// through. The topmost one under the pointer, in drawing order, takes it: the nearest enabled button on it or
// above it gets the press if that button is interactable; otherwise the press is swallowed.
public sealed partial class UiSystem
{
    UiButton? pressed;
    bool pressedIsUnderPointer;

    /// <summary>Raised after a button's press handlers ran, with that button (for tools and tests).</summary>
    public event Action<UiButton>? ButtonFired;

    /// <summary>The topmost interface element at a screen point, or null when the point reaches the game.</summary>
    public RectLayout? ElementAt(Vector2 screenPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTest(canvas.Object, canvas.LocalToCanvas, canvas.ScreenToCanvas(screenPoint));
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The button a press at a screen point would go to, or null.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint)
    {
        if (ElementAt(screenPoint) is not { } element) return null;
        var button = NearestEnabledButton(element.Object);
        return button is { IsInteractable: true } ? button : null;
    }

    /// <summary>True when the mouse pointer is over an interface element.</summary>
    public bool IsPointerOverInterface() => ElementAt(runtime.Input.PointerPosition) is not null;

    /// <summary>True when this frame's touch with that finger id is over an interface element (false without such a touch).</summary>
    public bool IsTouchOverInterface(int fingerId)
    {
        var touches = runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return ElementAt(touches[i].Position) is not null;
        return false;
    }

    internal bool IsHeldDown(UiButton button) => (pressed == button && pressedIsUnderPointer) || Focus.IsHeldDown(button);

    /// <summary>The object at a path: a root's name, then child names ("Canvas/MainScreen/Play"); failing that, the path under each canvas ("MainScreen/Play").</summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string trimmed = path.Trim('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (var root in runtime.Scenes.AllRoots())
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            if ((rest.Length == 0 ? root : root.Find(rest)) is { } found) return found;
        }
        foreach (var canvas in canvases)
            if (canvas.Object.Find(trimmed) is { } found) return found;
        return null;
    }

    /// <summary>The screen point a tap on the object at that path would use: the centre of its rectangle as drawn.</summary>
    public Vector2 ScreenPointOf(string path)
    {
        var obj = FindByPath(path) ?? throw new InvalidOperationException($"No interface object is at \"{path}\".");
        var rect = obj.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"\"{path}\" has no rectangle.");
        return rect.ScreenCenter;
    }

    /// <summary>
    /// Taps the centre of the object at <paramref name="path"/> through the routing, at once: a pointer down and
    /// up there. Returns the button that fired, which is not the object's own button when something covers it,
    /// and null when nothing took the press (a non-interactable button, a blocking picture, a held pointer).
    /// </summary>
    public UiButton? Press(string path)
    {
        var point = ScreenPointOf(path);
        if (runtime.Input.InputOwner is not null) return null;
        PointerDown(point);
        return PointerUp(point);
    }

    void RoutePointer()
    {
        var input = runtime.Input;
        if (input.InputOwner is not null)
        {
            pressed = null;
            return;
        }
        var position = input.PointerPosition;
        if (input.PointerWentDown) PointerDown(position);
        if (input.PointerWentUp) PointerUp(position);
        else if (pressed is not null)
        {
            if (input.PointerHeld) pressedIsUnderPointer = ButtonAt(position) == pressed;
            else pressed = null;
        }
    }

    void PointerDown(Vector2 screenPoint)
    {
        pressed = ButtonAt(screenPoint);
        pressedIsUnderPointer = pressed is not null;
        Focus.PointerPressed(pressed);
    }

    UiButton? PointerUp(Vector2 screenPoint)
    {
        var candidate = pressed;
        pressed = null;
        pressedIsUnderPointer = false;
        if (!candidate.IsAlive() || ButtonAt(screenPoint) != candidate) return null;
        Fire(candidate);
        return candidate;
    }

    /// <summary>Takes the press from the button it began on (a drag of a page took it over): its release presses nothing.</summary>
    internal void CancelPress()
    {
        pressed = null;
        pressedIsUnderPointer = false;
    }

    internal void Fire(UiButton button)
    {
        button.Fire();
        ButtonFired?.Invoke(button);
    }

    static UiButton? NearestEnabledButton(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiButton { Enabled: true, IsDestroyed: false } button) return button;
            if (node.GetComponent<UiCanvas>() is not null) break;
        }
        return null;
    }

    // Children are tested before their parent and later children before earlier ones: the reverse of drawing order.
    static RectLayout? HitTest(SceneObject node, Matrix3x2 toCanvas, Vector2 canvasPoint)
    {
        if (UiGroup.EnabledGroupOn(node) is { BlocksPointer: false }) return null;
        // Outside a clip nothing under it is there to be hit.
        if (ClipOf(node) is { } clip && !(Matrix3x2.Invert(toCanvas, out var clipLocal) && clip.Rect.LocalRect.Contains(Vector2.Transform(canvasPoint, clipLocal))))
            return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var hit = HitTest(child, UiMath.LocalMatrix(child) * toCanvas, canvasPoint);
            if (hit is not null) return hit;
        }
        if (!CatchesPointer(node) || node.GetComponent<RectLayout>() is not { } rect) return null;
        return Matrix3x2.Invert(toCanvas, out var toLocal) && rect.LocalRect.Contains(Vector2.Transform(canvasPoint, toLocal)) ? rect : null;
    }

    static bool CatchesPointer(SceneObject node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiButton { Enabled: true, IsDestroyed: false }:
                case Picture { Enabled: true, IsDestroyed: false, PointerTarget: true }:
                    return true;
            }
        }
        return false;
    }
}
