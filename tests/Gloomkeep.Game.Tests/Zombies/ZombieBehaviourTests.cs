/*
 * Plays small text-drawn levels through a LevelHarness and checks how zombies react to alerts, the
 * freeze power, the player's arrival and death, and their own removal and numbering. Time passes
 * only when a test advances or steps the harness, so timing rules are checked just before and just
 * after the moment they apply. Most assertions read the EnemyAI component and its path mover,
 * which zombies of the tutorial level do not have.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Game.Tests.Level;

namespace Gloomkeep.Game.Tests.Zombies;

public sealed class ZombieBehaviourTests
{
    // Three Shamblers, each shut in its own cell of walls: at (-3, 8), (3, 8) and (0, -10).
    static readonly string[] Cells = BuildCells();

    /// <summary>
    /// Builds 25 rows of 11 characters, with the map's centre, column 5 of row 12, at the origin. A
    /// 0 marks a zombie: row 22, column 5 becomes (0, -10), and columns 3 and 7 of row 4 become
    /// (-2, 8) and (2, 8). Replaced rows must stay 11 wide for the columns to line up.
    /// </summary>
    static string[] BuildCells()
    {
        var rows = Enumerable.Range(0, 25).Select(r => r is 0 or 24 ? new string('#', 11) : "#" + new string('.', 9) + "#").ToArray();
        rows[0] = "#####D#####";
        rows[3] = "#.###.###.#";
        rows[4] = "#.#0#.#0#.#";
        rows[5] = "#.###.###.#";
        rows[12] = "#....H....#";
        rows[13] = "#........K#";
        rows[21] = "#...###...#";
        rows[22] = "#...#0#...#";
        rows[23] = "#...###...#";
        return rows;
    }

    /// <summary>
    /// Indexes follow the order of creation, so index 0 is Zombie_1. Not for the tutorial level,
    /// whose zombies have no EnemyAI.
    /// </summary>
    static EnemyAI Mind(LevelHarness l, int index) => l.Zombies.lstLevelZombies[index].GetComponent<EnemyAI>()!;

    /// <summary>
    /// The limit is strict: 9.9 units still sends the zombie off, while exactly 10 leaves it idle
    /// and only raises its speed.
    /// </summary>
    [Theory]
    [InlineData(9.9f, ZombieState.PlayerLocationDetected)]
    [InlineData(10f, ZombieState.Idle)]
    public void An_alert_from_under_ten_units_sends_a_zombie_to_the_player_and_from_farther_only_quickens_it(float distance, ZombieState state)
    {
        using var l = new LevelHarness(7, Cells).Start();
        // Zombies take up the player one second after it appears, so the alert comes after that.
        l.H.Advance(1.1f);
        var listener = Mind(l, 2);
        float d = listener.defaultSpeed;
        // Measured from the listener's own position, so the distance it sees is the one in the
        // test row, whatever cell it stands in.
        var at = l.Zombies.lstLevelZombies[2].Position + new Vector3(0, distance, 0);

        l.Zombies.AlertPlayerPosition("Zombie_1", at);

        Assert.Equal(state, listener.currentState);
        bool near = state == ZombieState.PlayerLocationDetected;
        // A near alert adds 1.5 to the default speed, a far one half as much, 0.75.
        Assert.Equal(d + (near ? 1.5f : 0.75f), listener.ai!.MaxSpeed, 4);
        // The destination is the player's real position, not the point given in the alert.
        if (near) Assert.Equal(l.Player!.Position, listener.ai.Destination);
        // The caller's own alert means nothing to it.
        Assert.Equal(ZombieState.Idle, Mind(l, 0).currentState);
        Assert.Equal(d, Mind(l, 0).ai!.MaxSpeed);
    }

    /// <summary>
    /// The map holds a single zombie, Zombie_1. An alert from Zombie_2 therefore comes from another
    /// and raises the pitch to 0.9, while one in its own name leaves the pitch at 0.75.
    /// </summary>
    [Theory]
    [InlineData("Zombie_2", 0.9f)]
    [InlineData("Zombie_1", 0.75f)]
    public void An_alert_heard_by_another_zombie_asks_for_tenser_music(string caller, float pitch)
    {
        using var l = new LevelHarness(7, new[] { "#####D#####", "#.........#", "#.........#", "#....H....#", "#.......K.#", "#0........#", "###########" }).Start();
        var music = AudioManager.Instance!.backgroundAudioSource!;
        music.Pitch = 0.75f;

        // The point lies more than 20 units from the zombie, so the music reacts even to an alert
        // too far off to send it anywhere.
        l.Zombies.AlertPlayerPosition(caller, new Vector3(0, 20, 0));
        // Gives the pitch time to reach its new value before it is read.
        l.H.Advance(0.6f);

        Assert.Equal(pitch, music.Pitch, 3);
    }

    [Fact]
    public void The_freeze_holds_every_zombie_even_one_that_turns_or_gives_chase_until_its_end_frees_them_all()
    {
        using var l = new LevelHarness(7, Cells).Start();
        l.H.Advance(1.2f); // the zombies have taken up the player and are turning for their first walk
        var minds = Enumerable.Range(0, 3).Select(i => Mind(l, i)).ToList();

        l.Run.StartPower(Powers.Freeze);
        Assert.All(minds, m => Assert.False(m.ai!.CanMove));
        l.H.Advance(1f);
        // Chasing would normally set the zombie moving; during the freeze the state may change but
        // the movement must not.
        minds[1].ChangeState(ZombieState.Chasing);
        // 3.5 seconds into the freeze all three are still held. The 1.6 seconds added below make
        // 5.1, by which time it has ended.
        l.H.Advance(2.5f); // the turns end meanwhile
        Assert.All(minds, m => Assert.False(m.ai!.CanMove));
        Assert.Equal(ZombieState.Chasing, minds[1].currentState);

        l.H.Advance(1.6f);
        Assert.All(minds, m => Assert.True(m.ai!.CanMove));
    }

    [Fact]
    public void Zombies_take_up_the_player_a_second_after_it_appears_and_stop_on_the_spot_when_it_dies()
    {
        using var l = new LevelHarness(7, new[]
        {
            "#####D#####",
            "#.........#",
            "#.........#",
            "#.........#",
            "#H........#",
            "#.........#",
            "#........K#",
            "#.......0.#",
            "###########",
        }, adsFill: false).Start(waitForPlayer: false);
        // The run is started without waiting for the player, so that the test can catch the moment
        // it appears.
        var zombie = l.Zombies.lstLevelZombies.Single();
        var mind = zombie.GetComponent<EnemyAI>()!;
        l.H.StepUntil(() => l.Player.IsAlive(), 3f);
        var start = zombie.Position;

        // 0.95 seconds is just short of the one-second delay, and the 0.1 added next makes 1.05,
        // just past it.
        l.H.Advance(0.95f);
        Assert.Null(mind.playerTransform);
        l.H.Advance(0.1f);
        Assert.Same(l.Player, mind.playerTransform);
        Assert.Equal(mind.lightColor, mind.lights2D!.Color);
        Assert.True(mind.isFindingPath);

        // The wander turn: two seconds, linear, the shortest way, standing still; then it faces its path and walks.
        float from = zombie.Rotation;
        // Rotation is read before the tween starts, so it holds the angle the turn begins from.
        l.H.StepUntil(() => l.Runtime.Tweens.HasTweens(zombie), 1f);
        double began = l.Runtime.Clock.Time;
        l.H.Advance(1f);
        float middle = zombie.Rotation;
        Assert.Equal(start, zombie.Position);
        Assert.False(mind.ai!.CanMove);
        l.H.StepUntil(() => !mind.isFindingPath, 2f);
        float end = zombie.Rotation;
        // The two-second turn is allowed a small margin because the clock moves in whole steps.
        Assert.InRange(l.Runtime.Clock.Time - began, 1.98, 2.04);
        Assert.InRange(MathF.Abs(end - from), 1f, 180f);
        // One second is half of the turn, so a linear tween stands midway between the two angles.
        // The tolerance grows with the turn: for 90 degrees it is 90 * 0.03 + 0.01 = 2.71 degrees.
        Assert.Equal((from + end) / 2f, middle, MathF.Abs(end - from) * 0.03f + 0.01f);
        Assert.True(mind.ai.CanMove);
        Assert.True(mind.zombieAnimator!.GetFlag(Player.WalkingFlag));
        var path = new List<Vector3>();
        mind.ai.GetRemainingPath(path, out _);
        Assert.True(path.Count >= 2);
        // The dot product of two unit vectors is 1 when they point the same way; above 0.999 the
        // zombie faces its first path segment to within about 2.6 degrees.
        Assert.True(Vector2.Dot(zombie.Up, Vector2.Normalize(LevelHarness.Flat(path[1] - path[0]))) > 0.999f);
        l.H.Advance(0.5f);
        Assert.NotEqual(start, zombie.Position);

        // The player dies: the zombie stops where it is.
        PlayerController.Instance!.InvokeOnPlayerDied();
        var stopped = zombie.Position;
        // Read without advancing time, so the stop must happen within the death event itself and
        // not a frame later.
        Assert.False(mind.ai.CanMove);
        // Its destination becomes its own position, so no old path is left to resume. Both are
        // flattened because only the position on the ground matters.
        Assert.Equal(LevelHarness.Flat(stopped), LevelHarness.Flat(mind.ai.Destination));
        Assert.False(mind.zombieAnimator.GetFlag(Player.WalkingFlag));
        l.H.Advance(1f);
        Assert.Equal(stopped, zombie.Position);
    }

    [Fact]
    public void Tutorial_zombies_stand_still_and_never_look_but_their_touch_still_kills()
    {
        using var l = new LevelHarness(1, new[]
        {
            "#####D#####",
            "#.........#",
            "#.........#",
            "#....H....#",
            "#.........#",
            "#....0....#",
            "#....K....#",
            "#.........#",
            "###########",
        }, adsFill: false).Start();
        // The tutorial layout is used by level 1, and its zombie lacks the EnemyAI component
        // altogether, which is why it neither turns nor sees.
        var zombie = l.Zombies.lstLevelZombies.Single();
        Assert.Null(zombie.GetComponent<EnemyAI>());
        Assert.Equal("Zombie_1", zombie.Name);

        // The player stands in its view for three seconds: nothing happens.
        l.H.Advance(3f);
        Assert.Equal(new Vector3(0, -1, 0), zombie.Position);
        Assert.Equal(0f, zombie.Rotation);
        Assert.False(Constants.isGameOver);

        // The player stands at (0, 1), the zombie at (0, -1) and the key at (0, -2), so walking to
        // the key leads into the zombie.
        l.Tap(0, -2); // the key, past the zombie
        l.H.StepUntil(() => Constants.isGameOver, 3f, "the death");
        // The death ends the run once, although the player may stay in contact with the zombie.
        Assert.Equal(1, l.Stopped);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Taking_zombies_out_one_by_one_never_takes_the_last_one_made_until_it_is_alone(int count)
    {
        // Padding keeps the zombie row 11 wide for any count: with 3 it reads #000......#.
        var map = new[] { "#####D#####", "#.........#", "#.........#", "#....H..K.#", "#.........#", "#" + new string('0', count).PadRight(9, '.') + "#", "###########" };
        using var l = new LevelHarness(7, map).Start(waitForPlayer: false);
        var zombies = l.Zombies;
        var last = zombies.lstLevelZombies[^1];
        var taken = new HashSet<string>();
        // Removal picks at random, so forty seeds are tried, each from the same full list, to give
        // each candidate a chance to be picked.
        for (int seed = 0; seed < 40; seed++)
        {
            l.H.SetSeed(seed);
            var before = zombies.lstLevelZombies.ToList();
            // Removal works on a copy, so the difference from the untouched list shows which
            // zombie went.
            zombies.lstLevelZombies = before.ToList();
            zombies.RemoveLevelZombie();
            var gone = before.Except(zombies.lstLevelZombies).Single();
            Assert.NotSame(last, gone);
            taken.Add(gone.Name);
            zombies.lstLevelZombies = before;
        }
        // Every one but the last can be picked.
        Assert.Equal(count - 1, taken.Count);

        // Alone in the list, the last one made loses its protection and is removed like any other.
        zombies.lstLevelZombies = new List<SceneObject> { last };
        zombies.RemoveLevelZombie();
        Assert.Empty(zombies.lstLevelZombies);
        Assert.True(last.IsMarkedForDestruction);
    }

    [Fact]
    public void Numbering_starts_again_at_one_in_the_next_run()
    {
        using var l = new LevelHarness(7, Cells, adsFill: false).Start();
        Assert.Equal(new[] { "Zombie_1", "Zombie_2", "Zombie_3" }, l.Zombies.lstLevelZombies.Select(z => z.Name));
        l.Run.CallGameOver(false);
        l.H.StepUntil(() => l.H.TopScreen == "MainScreen", 3f);

        // Opening the gameplay screen from the main menu starts a second run within the same
        // runtime, so a counter kept from the first would number on from Zombie_4.
        StackManager.Instance.SpawanUIScreen("GameplayHUD", true, true, true);
        l.H.Step();
        Assert.Equal(new[] { "Zombie_1", "Zombie_2", "Zombie_3" }, l.Zombies.lstLevelZombies.Select(z => z.Name));
        // Just three enemies in the world shows that those of the first run are gone, not merely
        // dropped from the list.
        Assert.Equal(3, l.World.Count(o => o.Tag == "Enemy"));
    }
}
