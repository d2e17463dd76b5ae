using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// Picks the picture of a sprite from a table of states: each frame, after the late updates, the first transition
/// whose flag matches leads out of the current state, then the state's clock advances by the scaled frame time
/// times <see cref="Speed"/>, and the frame at that time goes to <see cref="Target"/> (by default the sprite on the
/// same object). The first state added is where the animator starts. Flags nobody has set read as false.
/// </summary>
public sealed class FrameAnimator : Component
{
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    readonly Dictionary<string, FrameState> states = new(StringComparer.Ordinal);
    readonly List<FrameTransition> transitions = new();
    FrameState? current;
    SpriteDrawable? target;
    double stateTime;
    float speed = 1f;

    /// <summary>Playback speed: animation seconds per second of game time.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A playback speed is finite and not negative.");
            speed = value;
        }
    }

    /// <summary>The sprite the frames are written to; the one on this object unless set.</summary>
    public SpriteDrawable? Target
    {
        get => target.IsAlive() ? target : target = GetComponent<SpriteDrawable>();
        set => target = value;
    }

    public FrameState? CurrentState => current;
    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds of animation time spent in the current state.</summary>
    public double StateTime => stateTime;

    public int FrameIndex { get; private set; }

    public Sprite? CurrentFrame => current?.Frames[FrameIndex];

    public IReadOnlyCollection<FrameState> States => states.Values;
    public IReadOnlyList<FrameTransition> Transitions => transitions;

    public void SetFlag(string flag, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(flag);
        flags[flag] = value;
    }

    public bool GetFlag(string flag) => flags.TryGetValue(flag, out bool value) && value;

    public FrameState AddState(FrameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!states.TryAdd(state.Name, state)) throw new ArgumentException($"The animator already has a state \"{state.Name}\".", nameof(state));
        if (current is null) Enter(state);
        return state;
    }

    public FrameState AddState(string name, float frameRate, params string[] frameNames) => AddState(new FrameState(name, frameRate, frameNames));

    /// <summary>Transitions are tried in the order they were added.</summary>
    public void AddTransition(string? from, string to, string flag, bool when)
    {
        if (from is not null) RequireState(from);
        RequireState(to);
        ArgumentException.ThrowIfNullOrEmpty(flag);
        transitions.Add(new FrameTransition(from, to, flag, when));
    }

    /// <summary>Goes to a state at once, from its first frame.</summary>
    public void Play(string state)
    {
        Enter(RequireState(state));
        Apply();
    }

    internal void Advance(float scaledDelta)
    {
        if (current is null) return;
        foreach (var transition in transitions)
        {
            if (transition.To == current.Name) continue;
            if (transition.From is not null && transition.From != current.Name) continue;
            if (GetFlag(transition.Flag) != transition.When) continue;
            Enter(states[transition.To]);
            break;
        }
        stateTime += scaledDelta * speed;
        Apply();
    }

    void Enter(FrameState state)
    {
        current = state;
        stateTime = 0;
        FrameIndex = 0;
    }

    void Apply()
    {
        if (current is null) return;
        FrameIndex = current.FrameAt(stateTime);
        if (Target is { } sprite) sprite.Sprite = current.Frames[FrameIndex];
    }

    FrameState RequireState(string name) =>
        states.TryGetValue(name, out var state) ? state : throw new ArgumentException($"The animator has no state \"{name}\".", nameof(name));

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);
}
