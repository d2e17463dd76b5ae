using System.Collections;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Routines;

namespace Gloomkeep.Game;

// How a zombie notices the player: a sight zombie looks along its up axis five times a second, and a wall between
// them blocks the view; a radius zombie feels the player inside its circle; every zombie hears the others' alerts.
public sealed partial class EnemyAI
{
    // Room for everything a zombie may see at once, so a first sighting does not grow the list.
    readonly List<Collider> inView = new(16);

    IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    void FindVisibleTargets()
    {
        var position = Object.Position;
        var at = new Vector2(position.X, position.Y);
        int count = Runtime.Physics.OverlapCircle(at, viewRadius, inView, targetMask);
        // Nothing below queries the physics for this zombie again, so the list stays as found.
        for (int i = 0; i < count; i++)
        {
            var candidate = inView[i];
            var seen = candidate.Object.Position;
            var toTarget = new Vector2(seen.X - position.X, seen.Y - position.Y);
            if (UnsignedAngle(Object.Up, toTarget) >= viewAngle * 0.5f) continue;
            float distance = Vector3.Distance(position, seen);
            // Walls are solid; pickups standing in the level are triggers and never block the view.
            if (Runtime.Physics.Raycast(at, toTarget, distance, obstacleMask, includeTriggers: false).Hit)
            {
                if (currentState == ZombieState.Chasing) ChangeState(ZombieState.Wandering);
                continue;
            }
            Alert(seen);
            ChangeState(ZombieState.Chasing);
        }
    }

    /// <summary>Degrees between two directions, 0 to 180; 0 when either has no length.</summary>
    static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The player stepped into a radius zombie's circle.</summary>
    internal void PlayerEnteredRadius(Collider other)
    {
        if (shouldCheckSight || !other.CompareTag("Player")) return;
        Alert(other.Object.Position);
        if (radiusSprite is not null) radiusSprite.Color = warningColor;
        ChangeState(ZombieState.Chasing);
    }

    internal void PlayerLeftRadius(Collider other)
    {
        if (shouldCheckSight || !other.CompareTag("Player")) return;
        if (radiusSprite is not null) radiusSprite.Color = lightColor;
    }

    void Alert(Vector3 seen)
    {
        var player = PlayerController.Instance?.playerInstance;
        ZombieController.Instance?.AlertPlayerPosition(Object.Name, player is not null && !player.IsDestroyed ? player.Position : seen);
    }

    void OnPlayerDetectedNearby(string zName, Vector3 pos)
    {
        if (zName == Object.Name) return;
        AudioManager.Instance?.IncreaseBGMusicPitch();
        var here = Object.Position;
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(pos.X, pos.Y)) < NearAlertDistance) ChangeState(ZombieState.PlayerLocationDetected);
        else SetSpeed(defaultSpeed + Constants.ZombieDetectSpeed);
    }
}
