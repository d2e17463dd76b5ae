/*
 * Builds colliders for the physics tests and records the trigger callbacks they cause. Box and
 * Circle both call Place to make the scene object, then add one collider to it and set it up.
 * ContactLog sits on such an object and writes to a journal that several logs can share, so a
 * single list shows the order of callbacks across objects.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Engine.Tests.Physics;

/// <summary>Builds objects that carry one collider, placed in the world (or under a parent).</summary>
static class Shapes
{
    public static BoxCollider Box(string name, Vector2 at, Vector2 size, float rotation = 0, Vector2? scale = null, float z = 0,
        bool trigger = false, int layer = 0, Vector2 offset = default, SceneObject? parent = null)
    {
        var obj = Place(name, at, rotation, scale, z, layer, parent);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = trigger;
        return box;
    }

    public static CircleCollider Circle(string name, Vector2 at, float radius, float rotation = 0, Vector2? scale = null, float z = 0,
        bool trigger = false, int layer = 0, Vector2 offset = default, SceneObject? parent = null)
    {
        var obj = Place(name, at, rotation, scale, z, layer, parent);
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.Offset = offset;
        circle.IsTrigger = trigger;
        return circle;
    }

    static SceneObject Place(string name, Vector2 at, float rotation, Vector2? scale, float z, int layer, SceneObject? parent)
    {
        // A null scale means unscaled, so it becomes 1 on both axes.
        var s = scale ?? Vector2.One;
        // Position, rotation and scale are local, so with a parent they are relative to it.
        return new SceneObject(name, parent)
        {
            LocalPosition = new Vector3(at, z),
            LocalRotation = rotation,
            LocalScale = new Vector3(s, 1),
            Layer = layer,
        };
    }
}

/// <summary>Writes every trigger contact it hears into a shared journal, as "label enter other".</summary>
sealed class ContactLog : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Collider>? OnEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        // The line is journalled before OnEnter runs, so it stays recorded even if that action
        // throws or destroys colliders.
        Journal.Add($"{Label} enter {other.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Label} exit {other.Name}");
}
