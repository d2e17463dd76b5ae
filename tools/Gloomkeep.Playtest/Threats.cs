namespace Gloomkeep.Playtest;

/// <summary>
/// What the bot fears at a tile if it gets there a given number of seconds from now, from the zombies it sees:
/// a zombie's body where its walk takes it, its cone of sight as it turns and walks on, or its circle, and, for a
/// zombie whose light is alarmed, anywhere it can get to first. What is near in time is trusted and weighs
/// heavily; what lies further ahead fades, as the route is planned again long before.
/// </summary>
public sealed class Threats
{
    /// <summary>The player's body reaches this far from its centre: a cone or circle that touches it sees it.</summary>
    public const float PlayerReach = 0.55f;

    /// <summary>A zombie's touch kills from this far, centre to centre.</summary>
    public const float TouchReach = 0.85f;

    /// <summary>The cost of a touch: chosen only when everything else is as bad.</summary>
    public const float Deadly = 200f;

    /// <summary>The cost of being seen or sensed: a chase, and every zombie near by alerted.</summary>
    public const float Spotted = 60f;

    // Extra room kept from what the bot sees, so a small misjudgement is not a death.
    const float ConeDistanceMargin = 0.6f;
    const float ConeAngleMargin = 5f;
    const float ConeSideMargin = 0.7f;
    const float CircleMargin = 0.45f;
    const float BodyMargin = 0.55f;


    /// <summary>How far ahead a cone is trusted; later it has turned who knows where.</summary>
    const float ConeHorizon = 1.6f;

    /// <summary>What a zombie will see this soon is as good as certain.</summary>
    const float SureFor = 0.6f;

    /// <summary>How far ahead a turning cone is followed.</summary>
    const float TurnHorizon = 1.5f;

    /// <summary>How far ahead a zombie's body is trusted to be where its walk takes it.</summary>
    const float BodyHorizon = 2.5f;

    /// <summary>How far ahead a zombie's present walk is followed, and in what steps.</summary>
    const float TrackHorizon = 3f;
    const float TrackStep = 0.1f;

    readonly FloorPlan plan;
    readonly LineOfSight lines;
    readonly Sightlines sightlines;
    readonly List<Watch> watches = new();
    readonly float freezeLeft;

    public Threats(FloorPlan plan, Walks walks, Sightlines sightlines, IReadOnlyList<TrackedZombie> zombies, float freezeLeft)
    {
        this.plan = plan;
        this.sightlines = sightlines;
        lines = new LineOfSight(plan);
        this.freezeLeft = freezeLeft;
        foreach (var zombie in zombies)
            watches.Add(new Watch(zombie, walks.From(plan.OpenTileNear(zombie.Position)), SightFrom(zombie.Position, zombie), Predict(zombie)));
    }

    /// <summary>
    /// How soon any zombie could notice someone standing on <paramref name="tile"/>: the walk to the nearest place
    /// from which it sees the tile (or, for a blind kind, until its circle touches it), at the pace it may go.
    /// </summary>
    public float TimeToNotice(int tile)
    {
        float soonest = float.PositiveInfinity;
        foreach (var w in watches)
        {
            var z = w.Zombie;
            float walk;
            if (z.Kind.ChecksSight)
            {
                walk = float.PositiveInfinity;
                foreach (int from in sightlines.SeenFrom(z.Kind.SightDistance, tile)) walk = MathF.Min(walk, w.Walk[from]);
            }
            else walk = MathF.Max(0f, w.Walk[tile] - z.Kind.SenseRadius - PlayerReach);
            soonest = MathF.Min(soonest, walk / z.TopSpeed);
        }
        return soonest;
    }

    /// <summary>The extra cost of being on <paramref name="tile"/> in <paramref name="t"/> seconds.</summary>
    public float Risk(int tile, float t)
    {
        var at = plan.Centre(tile);
        float total = 0f;
        float fade = MathF.Exp(-t / 3f);
        foreach (var w in watches)
        {
            var z = w.Zombie;
            // A frozen zombie stands until the countdown ends, unless its light says it has seen the player.
            float moving = z.Alarmed ? t : MathF.Max(0f, t - freezeLeft);
            var (where, heading) = Where(w, moving);
            float body = Vector2.Distance(at, where);
            if (t < BodyHorizon && body <= TouchReach + BodyMargin + 0.3f * MathF.Min(moving, 2f)) total += Deadly;
            else if (body < 3f) total += (3f - body) * 2f * fade;

            float reach = w.Walk[tile];
            if (z.Alarmed && reach <= TouchReach + 0.4f + z.TopSpeed * t) total += Deadly * 0.5f;
            // Anything a zombie could walk to before the player gets there is a little dearer the nearer it is.
            float slack = reach - TouchReach - z.TopSpeed * moving;
            if (slack < 1.5f) total += (1.5f - MathF.Max(slack, 0f)) * 0.5f * fade;

            if (z.Kind.ChecksSight) total += SightRisk(w, tile, at, t, moving, where, heading, fade);
            else
            {
                float circle = body - z.Kind.SenseRadius - PlayerReach;
                if (circle <= CircleMargin && t < ConeHorizon) total += Spotted * Trust(t);
                else if (circle <= CircleMargin + 1.5f) total += (CircleMargin + 1.5f - circle) * 2f * fade;
            }
        }
        return total;
    }

    /// <summary>How far a guess of where a zombie looks this many seconds ahead is to be believed.</summary>
    static float Trust(float t) => t < SureFor ? 1f : MathF.Exp(-(t - SureFor) / SureFor);

    /// <summary>Where a zombie will be, and which way it will face, after walking on for <paramref name="moving"/> seconds.</summary>
    static (Vector2 At, Vector2 Facing) Where(Watch w, float moving)
    {
        var track = w.Track;
        float k = MathF.Min(moving / TrackStep, track.Length - 1);
        int i = (int)k;
        if (i >= track.Length - 1) return track[^1];
        var (a, facing) = track[i];
        return (Vector2.Lerp(a, track[i + 1].At, k - i), facing);
    }

    /// <summary>
    /// The way a walking zombie goes on: straight ahead from tile to tile at the pace it walks, and where a wall
    /// stops it, round to the open side nearest to straight on, as a corridor leads. It never turns back. A
    /// zombie that stands stays where it is.
    /// </summary>
    (Vector2 At, Vector2 Facing)[] Predict(TrackedZombie z)
    {
        var track = new (Vector2, Vector2)[(int)(TrackHorizon / TrackStep) + 1];
        var at = z.Position;
        var facing = z.Facing;
        float speed = z.IsMoving ? z.Velocity.Length() : 0f;
        var heading = z.IsMoving ? Vector2.Normalize(z.Velocity) : z.Facing;
        int tile = plan.OpenTileNear(at);
        var goal = at;
        for (int k = 0; k < track.Length; k++)
        {
            track[k] = (at, facing);
            float budget = speed * TrackStep;
            while (budget > 1e-4f)
            {
                if (Vector2.DistanceSquared(at, goal) < 1e-6f)
                {
                    int next = NextTile(tile, heading);
                    if (next < 0) break;
                    heading = Vector2.Normalize(plan.Centre(next) - plan.Centre(tile));
                    tile = next;
                    goal = plan.Centre(next);
                }
                var toGoal = goal - at;
                float d = toGoal.Length();
                if (d <= budget)
                {
                    at = goal;
                    budget -= d;
                }
                else
                {
                    at += toGoal / d * budget;
                    budget = 0f;
                }
                facing = Vector2.Normalize(toGoal);
            }
        }
        return track;
    }

    /// <summary>The open neighbour of a tile nearest to straight on along <paramref name="heading"/>, turning at most a right angle; -1 when there is none.</summary>
    int NextTile(int tile, Vector2 heading)
    {
        int x = tile % plan.Width, y = tile / plan.Width, best = -1;
        float bestDot = 0.05f;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if ((dx == 0 && dy == 0) || !plan.IsOpen(x + dx, y + dy)) continue;
                if (dx != 0 && dy != 0 && (!plan.IsOpen(x + dx, y) || !plan.IsOpen(x, y + dy))) continue;
                float dot = Vector2.Dot(Vector2.Normalize(new Vector2(dx, dy)), heading);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = (y + dy) * plan.Width + x + dx;
                }
            }
        return best;
    }

    float SightRisk(Watch w, int tile, Vector2 at, float t, float moving, Vector2 where, Vector2 heading, float fade)
    {
        var z = w.Zombie;
        float range = z.Kind.SightDistance + PlayerReach + ConeDistanceMargin;
        float halfAngle = z.Kind.SightAngle * 0.5f + ConeAngleMargin;
        // The cone sweeps on as the zombie turns: anything between where it points now and where it will point.
        float sweep = Math.Clamp(z.Turning * MathF.Min(moving, TurnHorizon), -180f, 180f);
        bool Covers(Vector2 from, Vector2 facing, float turn)
        {
            var to = at - from;
            float d = to.Length();
            if (d > range) return false;
            if (d >= 0.5f)
            {
                // Room to the side of the cone's edge, so much a distance across rather than so many degrees.
                float half = halfAngle + MathF.Atan(ConeSideMargin / d) * (180f / MathF.PI);
                float angle = ZombieTracker.SignedAngle(facing, to / d);
                if (angle < MathF.Min(0f, turn) - half || angle > MathF.Max(0f, turn) + half) return false;
            }
            return lines.IsClear(from, at);
        }
        if (t < ConeHorizon)
        {
            // From where it stands now and from where its walk takes it: the walk is only a guess.
            bool seen = Covers(where, z.Facing, sweep) || Covers(z.Position, z.Facing, sweep)
                || (z.IsMoving && moving > 0f && Covers(where, heading, 0f));
            if (seen) return Spotted * Trust(t);
        }
        else if (Covers(z.Position, z.Facing, 0f)) return 4f * fade;
        // In its line of sight but outside the cone it may turn this way: soon when it stands (it is choosing
        // where to go next), seldom while it walks on; least behind its back, most when near.
        var toward = at - z.Position;
        float near = toward.Length();
        if (!w.SightNow[tile] || near > range + 0.5f) return 0f;
        float off = near < 0.01f ? 0f : MathF.Abs(ZombieTracker.SignedAngle(z.Facing, toward / near));
        float behind = Math.Clamp((off - halfAngle) / (180f - halfAngle), 0f, 1f);
        float risk = (z.IsMoving ? 0.6f : 2f) * (1f - 0.7f * behind) * (near < 2.5f ? 2f : 1f);
        return risk * fade;
    }

    /// <summary>Which tiles a zombie standing at <paramref name="from"/> could see if it faced them: in range, with no wall between.</summary>
    bool[] SightFrom(Vector2 from, TrackedZombie zombie)
    {
        var clear = new bool[plan.Count];
        if (!zombie.Kind.ChecksSight) return clear;
        float range = zombie.Kind.SightDistance + PlayerReach + ConeDistanceMargin + 0.5f;
        for (int tile = 0; tile < plan.Count; tile++)
            if (plan.IsOpen(tile) && Vector2.Distance(plan.Centre(tile), from) <= range) clear[tile] = lines.IsClear(from, plan.Centre(tile));
        return clear;
    }

    sealed record Watch(TrackedZombie Zombie, float[] Walk, bool[] SightNow, (Vector2 At, Vector2 Facing)[] Track);
}
