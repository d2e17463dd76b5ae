using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>A zombie in view with the way it has been moving lately.</summary>
/// <param name="Turning">How fast its cone turns, degrees per second, anticlockwise positive.</param>
public sealed record TrackedZombie(Vector2 Position, Vector2 Velocity, Vector2 Facing, float Turning, ZombieKind Kind, bool Alarmed)
{
    /// <summary>The fastest it may go now: its chase when its light is alarmed, else its own walk raised by an alert.</summary>
    public float TopSpeed => Alarmed ? Kind.ChaseSpeed : Kind.Speed + 0.75f;

    public bool IsMoving => Velocity.LengthSquared() > 0.04f;
}

/// <summary>
/// Follows the zombies from one look to the next, as an eye does, to tell how each is moving. A zombie that
/// leaves the view is forgotten, and one that comes into view starts still.
/// </summary>
public sealed class ZombieTracker
{
    /// <summary>How quickly the velocity follows what was seen, per second.</summary>
    const float Smoothing = 8f;

    readonly Dictionary<int, (Vector2 Position, Vector2 Velocity, Vector2 Facing, float Turning, double Time)> seen = new();
    readonly List<int> gone = new();

    public List<TrackedZombie> Update(Glimpse glimpse)
    {
        var tracked = new List<TrackedZombie>(glimpse.Zombies.Count);
        foreach (var zombie in glimpse.Zombies)
        {
            var velocity = Vector2.Zero;
            float turning = 0f;
            if (seen.TryGetValue(zombie.Id, out var before) && glimpse.Time > before.Time)
            {
                float dt = (float)(glimpse.Time - before.Time);
                float blend = Math.Clamp(dt * Smoothing, 0f, 1f);
                velocity = Vector2.Lerp(before.Velocity, (zombie.Position - before.Position) / dt, blend);
                turning = before.Turning + (SignedAngle(before.Facing, zombie.Facing) / dt - before.Turning) * blend;
            }
            seen[zombie.Id] = (zombie.Position, velocity, zombie.Facing, turning, glimpse.Time);
            tracked.Add(new TrackedZombie(zombie.Position, velocity, zombie.Facing, turning, zombie.Kind, zombie.Alarmed));
        }
        gone.Clear();
        foreach (var id in seen.Keys)
            if (!glimpse.Zombies.Any(z => z.Id == id)) gone.Add(id);
        foreach (var id in gone) seen.Remove(id);
        return tracked;
    }

    /// <summary>Degrees from one direction to another, -180 to 180, anticlockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * (180f / MathF.PI);
}
