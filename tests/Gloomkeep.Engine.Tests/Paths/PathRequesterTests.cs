/*
 * Checks when a path request answers and when it must stay silent. The constructor puts the walls
 * of one small maze into the path system and adds a requester to the scene; each test then asks
 * for a path and runs frames with h.Step(). Record stores each delivered path in results, which
 * the assertions read afterwards. The harness field is ready before the constructor body runs,
 * which needs its runtime to install the maze, and Dispose ends it after the test.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class PathRequesterTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly AsciiMaze maze = new("S..#....|.#.#.##.|.#...#K.|........");
    readonly PathRequester requester;
    readonly List<(long Frame, PathStatus Status, Vector3[] Points)> results = new();

    public PathRequesterTests()
    {
        maze.InstallIn(h.Runtime.Paths);
        requester = new SceneObject("walker").AddComponent<PathRequester>();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Reads the frame counter inside the callback, so Frame is the frame of delivery, and copies
    /// the points, so a later change to the path cannot alter what was recorded.
    /// </summary>
    void Record(GridPath path) => results.Add((h.Runtime.Clock.FrameCount, path.Status, path.Points.ToArray()));

    [Fact]
    public void The_path_arrives_in_the_next_frame_and_never_inside_the_request()
    {
        h.Step();
        long asked = h.Runtime.Clock.FrameCount;
        requester.RequestPath(maze['S'], maze['K'], Record);

        Assert.Empty(results);
        Assert.True(requester.IsPending);

        h.Step();
        var (frame, status, points) = Assert.Single(results);
        Assert.Equal(asked + 1, frame);
        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(maze['S'], points[0]);
        Assert.Equal(maze['K'], points[^1]);
        Assert.False(requester.IsPending);
        Assert.Equal(points, requester.LastPath!.Points);

        // Further frames must add nothing: one request gives one callback.
        h.Step(3);
        Assert.Single(results);
    }

    [Fact]
    public void A_request_made_from_a_result_waits_for_the_following_frame()
    {
        // Record runs before the count is checked, so Count is 1 during the first result and the
        // second request is made in the middle of a delivery. If it were answered in the same
        // pass, one Step would give two results.
        requester.RequestPath(maze['S'], maze['K'], path =>
        {
            Record(path);
            if (results.Count == 1) requester.RequestPath(maze['K'], maze['S'], Record);
        });

        h.Step();
        Assert.Single(results);
        Assert.True(requester.IsPending);
        h.Step();
        Assert.Equal(2, results.Count);
        Assert.Equal(results[0].Frame + 1, results[1].Frame);
        Assert.Equal(maze['S'], results[1].Points[^1]);
    }

    [Fact]
    public void A_cancelled_or_replaced_request_never_calls_back()
    {
        requester.RequestPath(maze['S'], maze['K'], _ => Assert.Fail("cancelled request called back"));
        requester.CancelRequest();
        Assert.False(requester.IsPending);
        h.Step(5);

        requester.RequestPath(maze['S'], maze['K'], _ => Assert.Fail("replaced request called back"));
        // Goes to another goal, (7, 0), so the last assertion can tell which of the two requests
        // was answered.
        requester.RequestPath(maze['S'], maze.At(7, 0), Record);
        h.Step(5);

        var only = Assert.Single(results);
        Assert.Equal(maze.At(7, 0), only.Points[^1]);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("ask while inactive")]
    public void A_requester_that_goes_away_drops_its_request_silently(string how)
    {
        // Asked and gone within one frame's updates; the result would have come in the next frame.
        new SceneObject("game").AddComponent<OneShot>().Action = () =>
        {
            if (how == "ask while inactive") requester.Object.SetActive(false);
            requester.RequestPath(maze['S'], maze['K'], Record);
            switch (how)
            {
                case "destroy object": requester.Object.Destroy(); break;
                case "destroy component": requester.Destroy(); break;
                case "disable": requester.Enabled = false; break;
                case "deactivate": requester.Object.SetActive(false); break;
            }
        };
        h.Step();
        if (how.StartsWith("destroy")) Assert.False(requester.IsAlive());
        // Switching the requester on again and running more frames shows that the request was
        // dropped and not just paused. The destroy cases run both setters too, so these have to
        // accept a destroyed requester.
        h.Step();
        requester.Enabled = true;
        requester.Object.SetActive(true);
        h.Step(3);

        Assert.Empty(results);
        Assert.False(requester.IsPending);
        Assert.Equal(0, h.Runtime.Paths.PendingSearches);
    }

    [Fact]
    public void An_agent_beside_the_requester_takes_the_path_over_before_the_callback_runs()
    {
        // The tutorial's walk: stop the agent, ask for the path, let it go when the path is there.
        requester.Object.Position = maze['S'];
        var agent = requester.AddComponent<PathAgent>();
        agent.CanMove = false;
        bool agentHadPath = false;
        requester.RequestPath(maze['S'], maze['K'], path =>
        {
            agentHadPath = agent.HasPath && agent.Destination == path.End;
            agent.CanMove = true;
        });

        // The request was made on the requester, yet the agent beside it reports the search as its
        // own. The wait below relies on this flag as well as on ReachedEndOfPath.
        Assert.True(agent.IsSearchPending);
        h.Step();
        Assert.True(agentHadPath);

        h.StepUntil(() => agent.ReachedEndOfPath && !agent.IsSearchPending, 10f, "the walk to the key");
        Assert.InRange(Vector2.Distance(AsciiMaze.Flat(agent.Object.Position), AsciiMaze.Flat(maze['K'])), 0f, agent.EndDistance);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_results_still_arrive()
    {
        h.AllowLoggedErrors = true;
        var other = new SceneObject("other").AddComponent<PathRequester>();
        // The throwing request is made before the good one, so a delivery loop that works in
        // request order and stops at an exception would leave results empty.
        requester.RequestPath(maze['S'], maze['K'], _ => throw new InvalidOperationException("boom"));
        other.RequestPath(maze['S'], maze['K'], Record);

        h.Step();

        Assert.Single(results);
        Assert.Contains(h.Errors, e => e.Contains("boom"));
    }
}
