using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// What a tween belongs to: a scene object or a component. Its tweens are stopped through it, and they end
/// silently once it is destroyed (a removed component counts as destroyed).
/// </summary>
public readonly struct TweenTarget
{
    readonly SceneObject? sceneObject;
    readonly Component? component;

    TweenTarget(SceneObject? sceneObject, Component? component)
    {
        this.sceneObject = sceneObject;
        this.component = component;
    }

    public static implicit operator TweenTarget(SceneObject? obj) => new(obj, null);
    public static implicit operator TweenTarget(Component? component) => new(null, component);

    /// <summary>The scene object or component itself; null for an empty target.</summary>
    public object? Owner => (object?)sceneObject ?? component;

    public bool IsAlive => sceneObject is not null ? sceneObject.IsAlive() : component.IsAlive();

    public override string ToString() => Owner?.ToString() ?? "(no target)";
}
