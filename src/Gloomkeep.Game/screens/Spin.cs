using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>Turns an interface picture on real time (a loading spinner keeps turning while the game is paused).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = -240f;

    protected override void Update() => Object.LocalRotation += degreesPerSecond * Runtime.Clock.UnscaledDeltaTime;
}
