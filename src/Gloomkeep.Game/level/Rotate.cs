using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Spins its object about the screen's normal on every physics step.</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 100f;

    protected override void FixedUpdate() => Object.Rotate(speed * Runtime.Clock.DeltaTime);
}
