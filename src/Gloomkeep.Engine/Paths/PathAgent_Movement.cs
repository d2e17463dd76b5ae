/*
 * Moves the agent once per frame along the path that FollowNewPath installs. Update first checks
 * the position against expectedPosition, then queues a search if one is due, and hands over to
 * Walk, which advances nextPoint and calls TurnTowards. Each way out of Update records
 * expectedPosition again, because the next frame's check depends on it.
 */
namespace Gloomkeep.Engine.Paths;

// The agent's frame: notice outside moves, plan when due, then walk and turn.
public sealed partial class PathAgent
{
    const float ArrivalSpeedFactor = 0.25f;

    // Where the agent left itself; anywhere else means someone else moved it.
    Vector2 expectedPosition;

    protected override void Update()
    {
        var clock = Runtime.Clock;
        var here = Flat(Object.Position);
        if (HasPath && Vector2.DistanceSquared(here, expectedPosition) > SameSpot * SameSpot)
        {
            // The old path starts somewhere else now; following it could cross a wall.
            ClearPath();
            // Skips the RepathInterval wait; the pending flag it sets keeps the test below from
            // asking again.
            if (CanSearch) SearchNow();
        }
        // lastSearchTime starts at negative infinity, so the first plan never waits; a search that
        // found nothing is retried once per interval.
        if (CanSearch && HasDestination && !ownSearchPending && PlanIsOutdated && clock.Time - lastSearchTime >= RepathInterval)
            SearchNow();

        float delta = clock.DeltaTime;
        if (!CanMove || !HasPath || delta <= 0f || MaxSpeed <= 0f)
        {
            Velocity = Vector3.Zero;
            expectedPosition = here;
            return;
        }
        Walk(here, delta);
    }

    void Walk(Vector2 here, float delta)
    {
        float speed = MaxSpeed;
        if (SlowDownDistance > 0f)
        {
            float left = RemainingDistance;
            // With the defaults, 0.25 left of 0.5 halves the speed; the floor stops the agent from
            // creeping ever slower towards the end.
            if (left < SlowDownDistance) speed *= MathF.Max(left / SlowDownDistance, ArrivalSpeedFactor);
        }

        var start = here;
        float budget = speed * delta;
        // Distance left over at a corner carries into the next leg, so corners cost no speed.
        while (budget > 0f && nextPoint < path.Count)
        {
            var target = Flat(path[nextPoint]);
            float distance = Vector2.Distance(here, target);
            if (distance <= budget)
            {
                here = target;
                budget -= distance;
                nextPoint++;
            }
            else
            {
                here += (target - here) * (budget / distance);
                budget = 0f;
            }
        }

        var position = Object.Position;
        Object.Position = new Vector3(here.X, here.Y, position.Z);
        expectedPosition = here;
        var moved = here - start;
        // Net displacement, so a frame that rounds a corner reports less than the walking speed.
        Velocity = new Vector3(moved / delta, 0f);
        if (TurnToHeading && moved.LengthSquared() > 1e-12f) TurnTowards(moved, delta);
    }

    void TurnTowards(Vector2 heading, float delta)
    {
        // The up axis of rotation r points at r + 90 degrees.
        float wanted = MathF.Atan2(heading.Y, heading.X) * (180f / MathF.PI) - 90f;
        float current = Object.Rotation;
        // The remainder keeps its sign, so wrapping gives the shorter turn: from 170 to -170, -340
        // becomes 20.
        float difference = (wanted - current) % 360f;
        if (difference > 180f) difference -= 360f;
        else if (difference <= -180f) difference += 360f;
        float step = TurnSpeed * delta;
        Object.Rotation = MathF.Abs(difference) <= step ? current + difference : current + MathF.CopySign(step, difference);
    }
}
