using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Tests.Tweens;

/// <summary>A component with plain values to tween, standing in for volume, pitch or a group alpha.</summary>
public sealed class Dial : Component
{
    public float Level;
    public Color Tint = Color.Black;
}
