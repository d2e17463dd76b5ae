/*
 * Checks how a FrameAnimator chooses the sprite to show from a table of states, the flags that
 * switch between them and the game time spent in the current one. A typical test builds a table,
 * sets flags or the speed, advances the engine with h.Step at 60 frames per second, then reads the
 * animator's state and the name of the sprite it set. The scene objects are not handed to the
 * harness, yet its steps drive them, so the harness has to exist first.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Rendering;

public sealed class FrameAnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so no clock
    /// setting or flag carries over.
    /// </summary>
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    // The player's table: stands while "isWalking" is false, walks (4 frames at 10 fps) while it is true.
    (FrameAnimator Animator, SpriteDrawable Sprite) Player()
    {
        var obj = new SceneObject("Player-1");
        var sprite = obj.AddComponent<SpriteDrawable>();
        var animator = obj.AddComponent<FrameAnimator>();
        // The first state added is current before any step has run. States go in ahead of the
        // transitions, because a transition naming an unknown state is refused.
        animator.AddState("idle", 5f, "idle-0", "idle-1");
        animator.AddState("walk", 10f, "walk-0", "walk-1", "walk-2", "walk-3");
        animator.AddTransition("idle", "walk", "isWalking", true);
        animator.AddTransition("walk", "idle", "isWalking", false);
        return (animator, sprite);
    }

    [Theory]
    [InlineData(1f, 5, 0)]
    [InlineData(1f, 6, 1)]      // exactly on the frame's start
    [InlineData(1f, 45, 3)]     // 7.5 frames in: the 8th frame of a 4-frame loop
    [InlineData(1f, 61, 2)]
    [InlineData(0.5f, 13, 1)]
    [InlineData(0.5f, 11, 0)]
    [InlineData(2f, 4, 1)]
    [InlineData(2f, 16, 1)]
    [InlineData(0.75f, 41, 1)]  // a zombie at its default speed: 5 animation frames
    [InlineData(0f, 60, 0)]
    public void The_frame_follows_game_time_times_the_playback_speed(float speed, int frames, int expectedFrame)
    {
        var (animator, sprite) = Player();
        animator.SetFlag("isWalking", true);
        animator.Speed = speed;
        // The index is the whole part of frames / 60 * speed * 10, modulo the 4 frames. 41 frames
        // at 0.75 give 5.125, so the index is 5 % 4 = 1.
        h.Step(frames);
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.Equal(expectedFrame, animator.FrameIndex);
        Assert.Equal($"walk-{expectedFrame}", sprite.Sprite?.Name);
    }

    [Fact]
    public void The_walking_flag_switches_between_idle_and_walk()
    {
        var (animator, sprite) = Player();
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.False(animator.GetFlag("isWalking"));
        // 12 frames are 0.2 s, exactly one frame of the 5 fps idle state.
        h.Step(12);
        Assert.Equal(1, animator.FrameIndex);
        Assert.Equal("idle-1", sprite.Sprite?.Name);

        animator.SetFlag("isWalking", true);
        h.Step();
        Assert.Equal("walk", animator.CurrentStateName);
        Assert.Equal("walk-0", sprite.Sprite?.Name);  // a state starts from its first frame
        // The step that makes the switch already counts towards the new state's time. Nine more
        // make ten, or 1.67 animation frames, hence index 1 below.
        Assert.Equal(EngineHarness.FrameTime, animator.StateTime, 5);
        h.Step(9);
        Assert.Equal(1, animator.FrameIndex);

        animator.SetFlag("isWalking", false);
        h.Step();
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal("idle-0", sprite.Sprite?.Name);

        // Setting the flag to what it already is changes nothing.
        h.Step(12);
        // Idle has run for 13 frames here. If this call restarted it, the next step would show
        // index 0 instead of 1.
        animator.SetFlag("isWalking", false);
        h.Step();
        Assert.Equal(1, animator.FrameIndex);
    }

    [Fact]
    public void A_paused_game_holds_the_frame()
    {
        var (animator, _) = Player();
        animator.SetFlag("isWalking", true);
        h.Step(6);
        h.Runtime.Clock.TimeScale = 0f;
        // If time went on, 66 frames in all would reach animation frame 11, which is index 3.
        h.Step(60);
        Assert.Equal(1, animator.FrameIndex);
    }

    [Fact]
    public void A_state_that_does_not_loop_holds_its_last_frame_and_any_state_transitions_apply_everywhere()
    {
        var (animator, sprite) = Player();
        animator.AddState(new FrameState("die", 10f, new[] { new Sprite("die-0"), new Sprite("die-1") }, loop: false));
        // A null source state makes the transition apply from whichever state is current, here
        // walk.
        animator.AddTransition(null, "die", "isDead", true);
        animator.SetFlag("isWalking", true);
        h.Step();
        animator.SetFlag("isDead", true);
        // Ten animation frames pass, so a looping state would be back at index 0. The flag also
        // stays true throughout: entering the state again on every step would keep it at index 0
        // too.
        h.Step(60);
        Assert.Equal("die", animator.CurrentStateName);
        Assert.Equal(1, animator.FrameIndex);
        Assert.Equal("die-1", sprite.Sprite?.Name);
    }

    [Fact]
    public void The_frames_can_go_to_a_sprite_on_another_object()
    {
        var root = new SceneObject("Zombie");
        var body = new SceneObject("Body", root).AddComponent<SpriteDrawable>();
        var animator = root.AddComponent<FrameAnimator>();
        Assert.Null(animator.Target);
        // The root has no sprite of its own, so the target starts as null and has to be assigned.
        animator.Target = body;
        animator.AddState("walk", 10f, "z-0", "z-1");
        h.Step(6);
        Assert.Equal("z-1", body.Sprite?.Name);

        // Playing the state that is already current restarts it, and the sprite changes within the
        // call, without a step.
        animator.Play("walk");
        Assert.Equal("z-0", body.Sprite?.Name);
    }

    [Fact]
    public void Bad_tables_are_refused()
    {
        var (animator, _) = Player();
        Assert.Throws<ArgumentException>(() => animator.AddState("walk", 10f, "again"));
        Assert.Throws<ArgumentException>(() => animator.AddState("empty", 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.AddState("frozen", 0f, "f"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("idle", "run", "isRunning", true));
        Assert.Throws<ArgumentException>(() => animator.Play("run"));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1f);
        // NaN needs a check of its own, since a plain "less than zero" comparison is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = float.NaN);
    }
}
