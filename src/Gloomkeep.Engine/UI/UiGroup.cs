using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

/// <summary>
/// Settings shared by an object and everything below it: an opacity that multiplies the opacity of every
/// group above, whether its buttons take presses, and whether its elements catch the pointer at all (when
/// not, the pointer passes through them to whatever lies below). A disabled group component has no effect.
/// </summary>
public sealed class UiGroup : Component
{
    float alpha = 1f;

    /// <summary>The group's own opacity, from 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float result = 1f;
        for (var node = obj; node is not null; node = node.Parent)
            if (EnabledGroupOn(node) is { } group) result *= group.alpha;
        return result;
    }

    /// <summary>False when any enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (EnabledGroupOn(node) is { Interactable: false }) return false;
        return true;
    }

    internal static UiGroup? EnabledGroupOn(SceneObject node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiGroup { Enabled: true, IsDestroyed: false } group) return group;
        return null;
    }
}
