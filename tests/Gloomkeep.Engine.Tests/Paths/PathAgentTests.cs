/*
 * Walks a PathAgent through a small maze and checks its steering, its replanning and what it
 * reports about its path. The constructor installs the maze's scanned grid in the runtime's path
 * system and puts the agent on S. Tests set Destination and call Walk, which steps frames and
 * checks the distance to the walls after each one. A requested search is answered in a later step,
 * so a path can be read only after stepping.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class PathAgentTests : IDisposable
{
    readonly EngineHarness h = new();
    /// <summary>
    /// The walls force a winding way: from S right 2, down 2, right 2, up 2, right 2 to F, and down
    /// 2 more to E. That is 10 units to F and 12 to E, or about 4 seconds to E at the speed of 3
    /// set below.
    /// </summary>
    readonly AsciiMaze maze = new(
        "#########|" +
        "#S..#..F#|" +
        "#.#.#.#.#|" +
        "#.#...#E#|" +
        "#########");
    readonly PathAgent agent;
    readonly List<Vector3> remaining = new();

    public PathAgentTests()
    {
        maze.InstallIn(h.Runtime.Paths);
        agent = new SceneObject("agent").AddComponent<PathAgent>();
        // A depth other than the maze's 0, so tests can see that walking and path points keep the
        // agent's own Z.
        agent.Object.Position = maze['S'] with { Z = -0.5f };
        agent.MaxSpeed = 3f;
    }

    public void Dispose() => h.Dispose();

    Vector2 Here => AsciiMaze.Flat(agent.Object.Position);

    float DistanceTo(char mark) => Vector2.Distance(Here, AsciiMaze.Flat(maze[mark]));

    /// <summary>Steps frames, failing if the agent ever comes within less than 0.45 of a wall tile.</summary>
    void Walk(float seconds, Action? eachFrame = null)
    {
        var walls = maze.Walls().Select(AsciiMaze.Flat).ToList();
        // Rounded up, so the walk never lasts less than the time asked for.
        int frames = (int)MathF.Ceiling(seconds / EngineHarness.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            float clearance = walls.Min(w => AsciiMaze.DistanceToTile(Here, w));
            // The middle of a corridor one tile wide is 0.5 from the walls beside it. The limit
            // leaves 0.01 for rounding, so cutting a corner fails.
            Assert.True(clearance >= 0.49f, $"the agent at {Here} is {clearance} from a wall");
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void Walks_to_its_destination_slowing_down_and_then_stands_without_searching_again()
    {
        agent.Destination = maze['E'];
        var speeds = new List<float>();
        bool searchedAfterArrival = false;
        bool arrived = false;

        Walk(8f, () =>
        {
            speeds.Add(agent.Velocity.Length());
            // Tested before arrived is updated below, so only searches in frames after the arrival
            // count.
            if (arrived && agent.IsSearchPending) searchedAfterArrival = true;
            // HasPath is needed because ReachedEndOfPath can also be true for an agent without a
            // path, as it is after ClearPath.
            arrived |= agent.ReachedEndOfPath && !agent.IsSearchPending && agent.HasPath;
        });

        Assert.True(arrived);
        Assert.InRange(DistanceTo('E'), 0f, agent.EndDistance);
        Assert.Equal(-0.5f, agent.Object.Position.Z);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(searchedAfterArrival);
        Assert.Equal(agent.MaxSpeed, speeds.Max(), 2);
        // The last speed above zero must be at most half of MaxSpeed, which shows that the agent
        // brakes instead of stopping dead.
        var lastMoving = speeds.Last(s => s > 0f);
        Assert.InRange(lastMoving, 0.01f, agent.MaxSpeed * 0.5f);
    }

    [Fact]
    public void A_search_is_pending_from_the_request_until_the_next_frame()
    {
        h.Step();
        agent.Destination = maze['E'];
        agent.SearchNow();

        Assert.True(agent.IsSearchPending);
        Assert.False(agent.HasPath);
        Assert.False(agent.ReachedEndOfPath);
        agent.GetRemainingPath(remaining, out bool stale);
        // Without a path the list holds just the agent's position, and it counts as stale because
        // it does not lead to the destination.
        Assert.Equal(new[] { agent.Object.Position }, remaining);
        Assert.True(stale);

        h.Step();
        Assert.False(agent.IsSearchPending);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void The_remaining_path_runs_from_the_agent_through_the_corners_left_and_goes_stale_when_the_destination_moves()
    {
        agent.Destination = maze['E'];
        // Half a second at a speed of 3 covers at most 1.5 units, so the first corner, 2 units
        // away, is still ahead.
        Walk(0.5f);
        agent.GetRemainingPath(remaining, out bool stale);
        Assert.False(stale);
        Assert.Equal(agent.Object.Position, remaining[0]);
        Assert.Equal(maze['E'] with { Z = -0.5f }, remaining[^1]);
        Assert.True(remaining.Count >= 4, "the way to E turns at least twice more");
        Assert.Equal(agent.RemainingDistance, AsciiMaze.Length(remaining), 3);

        // No frame runs between this and the check: the old path to E stays in place and only the
        // stale flag changes.
        agent.Destination = maze['F'];
        agent.GetRemainingPath(remaining, out stale);
        Assert.True(stale);
        Assert.Equal(maze['E'] with { Z = -0.5f }, remaining[^1]);

        agent.ClearPath();
        agent.GetRemainingPath(remaining, out stale);
        Assert.Single(remaining);
        Assert.True(agent.ReachedEndOfPath);
    }

    [Fact]
    public void Replans_on_its_own_when_the_destination_moves_and_only_when_allowed_to()
    {
        agent.Destination = maze['E'];
        Walk(0.6f);
        agent.Destination = maze['F'];
        // Waits out the interval between the agent's own searches, with a little more for the
        // answer to arrive.
        Walk(agent.RepathInterval + 0.1f);
        agent.GetRemainingPath(remaining, out bool stale);
        Assert.False(stale);
        Assert.Equal(maze['F'] with { Z = -0.5f }, remaining[^1]);

        agent.CanSearch = false;
        agent.Destination = maze['E'];
        Walk(1f);
        agent.GetRemainingPath(remaining, out stale);
        Assert.True(stale);

        // CanSearch stops only the searches the agent starts by itself; one asked for outright is
        // still carried out.
        agent.SearchNow();
        Walk(6f);
        Assert.InRange(DistanceTo('E'), 0f, agent.EndDistance);
    }

    [Fact]
    public void Without_leave_to_move_it_stands_still_but_keeps_its_path_and_keeps_planning()
    {
        agent.Destination = maze['E'];
        Walk(0.3f);
        agent.CanMove = false;
        var stop = Here;

        agent.Destination = maze['F'];
        Walk(1f);

        // Exact equality: the agent may not drift at all, even though a new path to F arrives
        // meanwhile.
        Assert.Equal(stop, Here);
        Assert.True(agent.HasPath);
        Assert.False(agent.ReachedEndOfPath);
        agent.GetRemainingPath(remaining, out bool stale);
        Assert.False(stale);
        Assert.Equal(maze['F'] with { Z = -0.5f }, remaining[^1]);

        agent.CanMove = true;
        Walk(5f);
        Assert.InRange(DistanceTo('F'), 0f, agent.EndDistance);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_walk()
    {
        agent.Destination = maze['E'];
        Walk(0.3f);
        // Walk counts frames and not game time, so it still steps a full second's worth while the
        // clock stands still.
        h.Runtime.Clock.TimeScale = 0f;
        var stop = Here;

        Walk(1f);
        Assert.Equal(stop, Here);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        h.Runtime.Clock.TimeScale = 1f;
        Walk(0.2f);
        Assert.NotEqual(stop, Here);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turns_its_up_axis_towards_where_it_walks_when_asked(bool turn)
    {
        agent.TurnToHeading = turn;
        agent.Destination = maze['F'];
        Walk(0.5f); // along the top corridor, heading right

        var up = agent.Object.Up;
        if (turn) Assert.Equal(1f, up.X, 2);
        else Assert.Equal(Vector2.UnitY, up);
    }

    [Fact]
    public void Moved_from_outside_it_plans_again_from_where_it_is_instead_of_cutting_through_walls()
    {
        agent.Destination = maze['E'];
        Walk(0.3f);
        // Sets the agent down on the far side of two walls. Heading on to its old next corner
        // would take it through them, and the clearance check in Walk would fail.
        agent.Object.Position = maze['F'];

        Walk(6f);
        Assert.InRange(DistanceTo('E'), 0f, agent.EndDistance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_or_inactive_agent_drops_its_search_silently(bool destroy)
    {
        // Done from an update so that the request and the loss of the agent fall within one frame.
        // The inactive agent asks when it is already off, while the destroyed one asks first and
        // is gone by the end of the frame.
        new SceneObject("game").AddComponent<OneShot>().Action = () =>
        {
            agent.Destination = maze['E'];
            if (!destroy) agent.Object.SetActive(false);
            agent.SearchNow();
            if (destroy) agent.Object.Destroy();
        };
        h.Step();

        Assert.Equal(!destroy, agent.IsAlive());
        Assert.False(agent.IsSearchPending);
        Assert.Equal(0, h.Runtime.Paths.PendingSearches);
        // Further frames make sure that no answer is delivered late.
        h.Step(2);
        Assert.False(agent.HasPath);
    }
}
