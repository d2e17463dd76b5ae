using System.Globalization;

namespace Gloomkeep.Playtest;

/// <summary>
/// A careful player. Ten times a second it looks at the screen and plans on the walk grid: the cheapest route
/// to a key (the door once every key is taken) where every tile costs what it fears there when it would arrive
/// (<see cref="Threats"/>). When every route is too risky it goes to, or stays on, the safest tile it can reach;
/// when a zombie's light turns to alarm that same choice makes it run, to wherever it keeps ahead of the chase,
/// a freeze pickup best of all. It acts only by tapping the ground a few tiles ahead along its route.
/// </summary>
public sealed class Bot
{
    /// <summary>The player's walking speed without upgrades or boosts.</summary>
    public const float WalkSpeed = 3f;

    public const int ThinkEveryFrames = 6;

    /// <summary>The most extra cost, over the plain walk, that a route to a goal may carry...</summary>
    const float RiskBudget = 40f;

    /// <summary>...and how much more it accepts for every second it has waited: nobody waits for ever.</summary>
    const float Impatience = 2f;

    /// <summary>The risk a route under way may grow to before the bot gives up on it.</summary>
    const float Committed = 20f;

    /// <summary>The tap lands a moment after the look.</summary>
    const float Latency = 0.12f;

    const int FarthestWaypoint = 5;

    /// <summary>How far from the door the player is surely out of its touch.</summary>
    const float DoorReach = 2f;

    readonly FloorPlan plan;
    readonly Walks walks;
    readonly float[] toLoops;
    readonly float[] openness;
    readonly Sightlines sightlines;
    readonly ZombieTracker tracker = new();
    readonly bool tutorial;
    readonly Func<Vector2, bool> canTap;
    int frame;
    Vector2? lastTap;
    int goal = -1;
    int refuge = -1;
    int stepOut = -1;
    List<int> course = new();
    double waitingSince = double.NaN;

    public Bot(FloorPlan plan, bool tutorial, Func<Vector2, bool> canTap)
    {
        this.plan = plan;
        this.tutorial = tutorial;
        this.canTap = canTap;
        walks = new Walks(plan);
        toLoops = walks.ToLoops();
        openness = walks.Openness();
        sightlines = new Sightlines(plan);
    }

    /// <summary>What it is doing: "key", "door", "freeze", "wait" or "run".</summary>
    public string Doing { get; private set; } = "wait";

    /// <summary>The risk of the best route to a goal it saw last, and how much it would accept.</summary>
    public (float Risk, float Budget) Weighed { get; private set; }

    /// <summary>With <see cref="Explain"/> set: where it is heading, by which tiles, at what cost.</summary>
    public string Explanation { get; private set; } = "";

    public bool Explain { get; set; }

    /// <summary>What it feared at its last look.</summary>
    public Threats? LastThreats { get; private set; }

    /// <summary>Looks at the screen; returns where to tap this frame, if anywhere.</summary>
    public Vector2? Act(Glimpse glimpse)
    {
        var zombies = tracker.Update(glimpse);
        if (frame++ % ThinkEveryFrames != 0) return null;
        return tutorial ? Guided(glimpse) : Think(glimpse, zombies);
    }

    /// <summary>The tutorial's zombies stand still and its taps go to a key or the door itself: one tap per target.</summary>
    Vector2? Guided(Glimpse glimpse)
    {
        var me = plan.OpenTileNear(glimpse.Player);
        var plain = walks.From(me);
        var targets = glimpse.Keys.Count > 0 ? glimpse.Keys : glimpse.Door is { } door ? new[] { door } : Array.Empty<Vector2>();
        if (targets.Count == 0) return null;
        var target = targets.MinBy(t => plain[plan.OpenTileNear(t)]);
        Doing = glimpse.Keys.Count > 0 ? "key" : "door";
        if (lastTap is { } tapped && Vector2.Distance(tapped, target) < 0.1f) return null;
        if (!canTap(target)) return null;
        lastTap = target;
        return target;
    }

    Vector2? Think(Glimpse glimpse, List<TrackedZombie> zombies)
    {
        int me = plan.OpenTileNear(glimpse.Player);
        var threats = new Threats(plan, walks, sightlines, zombies, glimpse.FreezeLeft);
        LastThreats = threats;
        var (cost, from) = walks.Plan(me, (tile, walked) => threats.Risk(tile, walked / WalkSpeed + Latency));
        var plain = walks.From(me);
        bool chased = zombies.Any(z => z.Alarmed);

        var goals = GoalTiles(glimpse, plain);
        int best = -1;
        float bestCost = float.PositiveInfinity;
        float budget = RiskBudget + (double.IsNaN(waitingSince) ? 0f : (float)(glimpse.Time - waitingSince) * Impatience);
        foreach (int tile in goals)
        {
            // Sticking to the goal in hand unless another is clearly better keeps it from dithering.
            float c = cost[tile] * (tile == goal ? 0.85f : 1f);
            // Once under way it does not turn back for a little more risk than it set out with.
            float allowed = tile == goal && Doing is "key" or "door" ? MathF.Max(budget * 2f, Committed) : budget;
            if (c < bestCost && cost[tile] - plain[tile] <= allowed)
            {
                bestCost = c;
                best = tile;
            }
        }

        float bestRisk = goals.Count == 0 ? float.NaN : goals.Min(g => cost[g] - plain[g]);
        Weighed = (bestRisk, budget);
        int destination;
        // A freeze saves a chase, and opens a way that is too watched to walk now; one at a time.
        if ((chased || best < 0) && glimpse.FreezeLeft <= 0f && FreezeWithinReach(glimpse, cost, plain, chased ? budget * 2f : budget) is { } freeze)
        {
            destination = freeze;
            Doing = "freeze";
        }
        else if (best >= 0)
        {
            waitingSince = double.NaN;
            destination = best;
            goal = best;
            Doing = glimpse.Keys.Count > 0 ? "key" : "door";
        }
        else
        {
            if (double.IsNaN(waitingSince)) waitingSince = glimpse.Time;
            destination = Refuge(me, cost, plain, threats, zombies, goals, chased);
            Doing = chased ? "run" : "wait";
        }
        // On the door's tile with every key taken and the level not over: the last key was taken while already
        // inside the door's reach, which counts only on the way in. Step out of its reach (a tile to the side is
        // still within it) and come back.
        if (me == stepOut || chased || glimpse.Keys.Count > 0) stepOut = -1;
        if (glimpse.Keys.Count == 0 && glimpse.Door is { } door && goals.Contains(me) && !chased && stepOut < 0)
            stepOut = Enumerable.Range(0, plan.Count).Where(t => float.IsFinite(cost[t]) && Vector2.Distance(plan.Centre(t), door) >= DoorReach)
                .DefaultIfEmpty(me).MinBy(t => cost[t]);
        if (stepOut >= 0 && float.IsFinite(cost[stepOut]))
        {
            destination = stepOut;
            Doing = "door";
        }
        var route = Walks.Route(from, me, destination);
        if (KeepCourse(me, destination, cost[destination], threats) is { } kept) route = kept;
        course = route;
        if (Explain)
            Explanation = string.Create(CultureInfo.InvariantCulture,
                $"to {plan.Centre(destination)} at cost {cost[destination]:0.0} by {string.Join(" ", route.Take(6).Select(t => plan.Centre(t)))}");
        return TapAlong(route, plain, me);
    }

    /// <summary>
    /// Plans made ten times a second from scratch would step to and fro between two routes of about the same
    /// cost. The route in hand is kept, from where the player stands, while it leads to the same place for not
    /// much more than the best one, unless its first second walks into a zombie's sight or reach.
    /// </summary>
    List<int>? KeepCourse(int me, int destination, float bestCost, Threats threats)
    {
        if (course.Count < 2 || course[^1] != destination) return null;
        // Join the course as far along as one step reaches: the game's walk may cut a corner the course went
        // round, and joining it behind the player would send it back.
        int at = -1;
        for (int i = Math.Min(course.Count - 1, FarthestWaypoint); i >= 0 && at < 0; i--)
            if (course[i] == me || walks.Neighbours(me).Any(n => n.Tile == course[i])) at = i;
        if (at < 0) return null;
        var kept = course.GetRange(at, course.Count - at);
        if (kept[0] != me) kept.Insert(0, me);
        if (kept.Count < 2) return null;
        float walked = 0f, total = 0f;
        for (int i = 1; i < kept.Count; i++)
        {
            float step = Vector2.Distance(plan.Centre(kept[i - 1]), plan.Centre(kept[i]));
            walked += step;
            float t = walked / WalkSpeed + Latency;
            float risk = threats.Risk(kept[i], t);
            if (t < 1f && risk >= Threats.Spotted * 0.5f) return null;
            total += step + risk;
        }
        return total <= bestCost * 1.25f + 2f ? kept : null;
    }

    /// <summary>The tiles to reach: each key's, or once they are all taken, the open tile inside the door nearest by walk.</summary>
    List<int> GoalTiles(Glimpse glimpse, float[] plain)
    {
        if (glimpse.Keys.Count > 0) return glimpse.Keys.Select(plan.OpenTileNear).ToList();
        if (glimpse.Door is not { } door) return new List<int>();
        int at = plan.TileAt(door), x = at % plan.Width, y = at / plan.Width;
        var inside = new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) }
            .Where(p => plan.IsOpen(p.Item1, p.Item2)).Select(p => p.Item2 * plan.Width + p.Item1)
            .Where(t => float.IsFinite(plain[t])).OrderBy(t => plain[t]).Take(1).ToList();
        return inside.Count > 0 ? inside : new List<int> { plan.OpenTileNear(door) };
    }

    int? FreezeWithinReach(Glimpse glimpse, float[] cost, float[] plain, float allowed)
    {
        int? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var freeze in glimpse.Freezes)
        {
            int tile = plan.OpenTileNear(freeze);
            if (cost[tile] < bestCost && cost[tile] - plain[tile] <= allowed)
            {
                bestCost = cost[tile];
                best = tile;
            }
        }
        return best;
    }

    /// <summary>
    /// The tile to stand on while no goal can be reached safely: far, in zombie walking time, from every zombie
    /// (and ahead of any chase), out of their sight, near a loop and not in a dead end, cheap to get to, and
    /// better near the goals than away from them. The refuge in hand is kept unless another is clearly better.
    /// </summary>
    int Refuge(int me, float[] cost, float[] plain, Threats threats, List<TrackedZombie> zombies, IReadOnlyList<int> goals, bool chased)
    {
        var zombieWalks = zombies.Select(z => walks.From(plan.OpenTileNear(z.Position))).ToList();
        int best = me;
        float bestScore = float.NegativeInfinity;
        for (int tile = 0; tile < plan.Count; tile++)
        {
            if (!float.IsFinite(cost[tile])) continue;
            // Running, what counts is the lead kept on getting there; waiting, how long any zombie needs to come
            // where it could see the tile, up to a point: a few seconds away is as good as across the level.
            float lead;
            if (chased)
            {
                float time = float.PositiveInfinity;
                for (int i = 0; i < zombies.Count; i++)
                    time = MathF.Min(time, (zombieWalks[i][tile] - Threats.TouchReach) / zombies[i].TopSpeed);
                lead = MathF.Min(time - plain[tile] / WalkSpeed, 6f);
            }
            else lead = MathF.Min(threats.TimeToNotice(tile), 4f);
            // Standing there from the moment it arrives: the worst of the next second or so counts.
            float arrive = plain[tile] / WalkSpeed + Latency;
            float standing = MathF.Max(threats.Risk(tile, arrive), MathF.Max(threats.Risk(tile, arrive + 0.5f), threats.Risk(tile, arrive + 1.2f)));
            float score = lead * 2f - cost[tile] * (chased ? 0.15f : 0.3f) - standing * 0.5f;
            // A chase is run round a loop, and nobody waits far from one.
            score -= MathF.Min(toLoops[tile], 8f) * (chased ? 1.5f : 0.5f);
            // Corridor ends are traps: nowhere to go when a zombie comes in.
            score -= MathF.Max(0f, 0.3f - openness[tile]) * (chased ? 30f : 20f);
            if (goals.Count > 0) score -= goals.Min(g => Vector2.Distance(plan.Centre(g), plan.Centre(tile))) * 0.3f;
            if (tile == me) score += 0.5f;
            if (tile == refuge) score += 1f;
            if (score > bestScore)
            {
                bestScore = score;
                best = tile;
            }
        }
        refuge = best;
        return best;
    }

    /// <summary>
    /// Taps the farthest tile a few steps along the route to which the game's own shortest walk is this route, so
    /// the player keeps to it; keeps the last tap while it still lies ahead on the route.
    /// </summary>
    Vector2? TapAlong(List<int> route, float[] plain, int me)
    {
        if (route.Count == 0) return null;
        if (route.Count == 1)
        {
            // Stay here: stop a walk that was heading elsewhere.
            var here = plan.Centre(me);
            if (lastTap is { } last && Vector2.Distance(last, here) < 0.1f) return null;
            return Tap(here);
        }
        int ahead = 0;
        float along = 0f;
        for (int k = 1; k < route.Count && k <= FarthestWaypoint; k++)
        {
            along += Vector2.Distance(plan.Centre(route[k - 1]), plan.Centre(route[k]));
            if (plain[route[k]] < along - 0.25f || !canTap(plan.Centre(route[k]))) break;
            ahead = k;
        }
        if (ahead == 0) return null;
        if (lastTap is { } tapped)
        {
            int index = route.FindIndex(1, t => Vector2.Distance(plan.Centre(t), tapped) < 0.1f);
            // Still ahead on the route and not yet reached: the walk goes on as it is.
            if ((index >= 2 && index <= ahead) || (index == 1 && route.Count == 2)) return null;
        }
        return Tap(plan.Centre(route[ahead]));
    }

    Vector2 Tap(Vector2 at)
    {
        lastTap = at;
        return at;
    }
}
