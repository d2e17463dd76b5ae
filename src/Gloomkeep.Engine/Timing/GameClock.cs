namespace Gloomkeep.Engine.Timing;

/// <summary>
/// Frame time, scaled and unscaled. The host passes each frame's real duration (clamped to
/// <see cref="MaxFrameDelta"/>); scaled time is that times <see cref="TimeScale"/>.
/// </summary>
public sealed class GameClock
{
    public const float MaxFrameDelta = 0.1f;
    float timeScale = 1f;

    /// <summary>Scaled duration of the current frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Scaled duration of the current frame, whatever phase is running.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public double TimeSinceSceneLoad => Time - sceneLoadedAt;

    public float FixedDeltaTime { get; set; } = 0.02f;

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    /// <summary>A request to the host; headless runs ignore it. -1 means no cap.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 freezes everything that follows scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            timeScale = value;
        }
    }

    double sceneLoadedAt;
    double fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDelta = realDelta * timeScale;
        UnscaledTime += realDelta;
        Time += FrameDelta;
        fixedAccumulator += FrameDelta;
    }

    /// <summary>True while another fixed step is due in this frame; advances the step counter.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance so 0.1 s of frames gives exactly five steps despite rounding.
        if (fixedAccumulator + 1e-7 < FixedDeltaTime) return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void MarkSceneLoaded() => sceneLoadedAt = Time;
}
