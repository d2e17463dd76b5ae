using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// The tweens the game starts most, on a scene object's placement, and free number tweens. Each returns the
/// tween for further settings (ease, loops, delay, callbacks); each has the default ease until told otherwise.
/// Rotations are in degrees about the screen axis, like <see cref="SceneObject.Rotation"/>.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Moves the object to a world position.</summary>
    public static ValueTween<Vector3> SlideTo(this SceneObject obj, Vector3 position, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.Position, p => obj.Position = p, position, seconds);

    /// <summary>Moves the object to a position in its parent's space.</summary>
    public static ValueTween<Vector3> SlideLocalTo(this SceneObject obj, Vector3 localPosition, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalPosition, p => obj.LocalPosition = p, localPosition, seconds);

    /// <summary>Moves only the local x; y and z stay free for other code or tweens.</summary>
    public static ValueTween<float> SlideLocalX(this SceneObject obj, float x, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalPosition.X, v => obj.LocalPosition = obj.LocalPosition with { X = v }, x, seconds);

    /// <summary>Moves only the local y; x and z stay free for other code or tweens.</summary>
    public static ValueTween<float> SlideLocalY(this SceneObject obj, float y, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalPosition.Y, v => obj.LocalPosition = obj.LocalPosition with { Y = v }, y, seconds);

    /// <summary>Scales the object to an absolute local scale.</summary>
    public static ValueTween<Vector3> ResizeTo(this SceneObject obj, Vector3 scale, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalScale, s => obj.LocalScale = s, scale, seconds);

    /// <summary>Scales the object to the same absolute local scale on every axis.</summary>
    public static ValueTween<Vector3> ResizeTo(this SceneObject obj, float scale, float seconds) =>
        obj.ResizeTo(new Vector3(scale), seconds);

    /// <summary>Turns the object to a world angle, the shortest way round.</summary>
    public static ValueTween<float> TurnTo(this SceneObject obj, float degrees, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, obj.ReadRotation, obj.WriteRotation, degrees, seconds).SettlingEnd(ShortestTurn);

    /// <summary>Turns the object to a local angle, the shortest way round.</summary>
    public static ValueTween<float> TurnLocalTo(this SceneObject obj, float degrees, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalRotation, r => obj.LocalRotation = r, degrees, seconds).SettlingEnd(ShortestTurn);

    /// <summary>Turns the object by a number of degrees (more than a full turn is kept); negative is clockwise.</summary>
    public static ValueTween<float> TurnBy(this SceneObject obj, float degrees, float seconds) =>
        obj.Runtime.Tweens.Animate(obj, () => obj.LocalRotation, r => obj.LocalRotation = r, degrees, seconds).AsOffset();

    /// <summary>
    /// A free number going from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="onValue"/> at every change; it belongs to the object and ends silently with it.
    /// </summary>
    public static ValueTween<float> Ramp(this SceneObject obj, float from, float to, float seconds, Action<float> onValue) =>
        RampOn(obj.Runtime.Tweens, obj, from, to, seconds, onValue);

    /// <summary>A free number owned by a component; it ends silently when the component is destroyed or removed.</summary>
    public static ValueTween<float> Ramp(this Component component, float from, float to, float seconds, Action<float> onValue) =>
        RampOn(component.Runtime.Tweens, component, from, to, seconds, onValue);

    static ValueTween<float> RampOn(TweenSystem tweens, TweenTarget owner, float from, float to, float seconds, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        // The number lives in the tween: the setter is the callback and nothing else reads it.
        return tweens.Animate(owner, static () => 0f, onValue, to, seconds).StartingAt(from);
    }

    /// <summary>The end angle reached from <paramref name="start"/> by the shorter way to <paramref name="target"/>.</summary>
    internal static float ShortestTurn(float start, float target)
    {
        float change = (target - start) % 360f;
        if (change > 180f) change -= 360f;
        else if (change < -180f) change += 360f;
        return start + change;
    }
}
