using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

/// <summary>
/// The rescue sweep on the player's child "RescueCollision": live for a tenth of a second after a rescue, it
/// destroys every zombie it touches, so the player is not killed again where it fell.
/// </summary>
public sealed class PlayerRescue : Component
{
    public const string ObjectName = "RescueCollision";
    const float SweepSeconds = 0.1f;

    bool hasSwept;

    protected override void OnEnable()
    {
        if (hasSwept) return;
        hasSwept = true;
        StartRoutine(Sweep());
    }

    IEnumerator Sweep()
    {
        yield return Wait.Seconds(SweepSeconds);
        Object.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        ZombieController.Instance?.CreateParticle(other.Object.Position);
        other.Object.Destroy();
    }
}
