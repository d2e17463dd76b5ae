using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Content.Replays;

/// <summary>How playing a replay went: refused, or played to its end (or to where it left its recording).</summary>
public sealed record ReplayResult
{
    /// <summary>Why the replay was not played (another version, another map); null when it was.</summary>
    public string? Refusal { get; init; }

    /// <summary>The run's state where the replay stopped.</summary>
    public RunState? State { get; init; }

    /// <summary>The error the replayed run crashed with, if it did.</summary>
    public Exception? Crash { get; init; }

    /// <summary>How it differs from the recording; null when it ended as recorded.</summary>
    public string? Difference { get; init; }

    public int FramesPlayed { get; init; }

    public bool AsRecorded => Refusal is null && Difference is null;
}

/// <summary>Plays a replay without a window, as fast as it goes: for tests, tools and checking a replay.</summary>
public static class HeadlessReplay
{
    /// <summary>
    /// Plays <paramref name="replay"/> on a fresh runtime made from its header (the game's statics reset before
    /// and after), with the packaged resources of <paramref name="resourceFolder"/>.
    /// </summary>
    public static ReplayResult Play(Replay replay, string resourceFolder, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        StaticState.ResetAll();
        try
        {
            using var environment = ReplayEnvironment.Build(replay.Header, resourceFolder, log);
            if (replay.Refusal(environment.Runtime.Resources) is { } refusal) return new ReplayResult { Refusal = refusal };
            var runtime = environment.Runtime;
            var player = new ReplayPlayer(replay, runtime);
            environment.StartGame(replay.Header);
            Exception? crash = null;
            while (true)
            {
                // The crash test throws in the host's loop before its frame, as the recorded run did.
                if (replay.Header.Options.CrashTest && player.Played == CrashTest.Frame)
                {
                    crash = CrashTest.Error();
                    break;
                }
                if (player.Finished) break;
                float delta = player.BeginFrame();
                try
                {
                    runtime.Step(delta);
                }
                catch (Exception ex)
                {
                    crash = ex;
                    break;
                }
                if (player.EndFrame() is not null) break;
            }
            return new ReplayResult
            {
                State = player.State,
                Crash = crash,
                Difference = player.CompareEnd(crash),
                FramesPlayed = player.Played,
            };
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
