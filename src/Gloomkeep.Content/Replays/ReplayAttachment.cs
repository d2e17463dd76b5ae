using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// A crash report's replay of the run that crashed ("crash-…-run.replay"): the recorder's in-memory copy, which
/// the host ends with the error before the report is written. Played back with --replay, it reaches the same
/// error at the same frame.
/// </summary>
public sealed class ReplayAttachment(ReplayRecorder recorder) : ICrashAttachment
{
    public string Name => "run" + Replay.FileExtension;

    public void Write(Stream destination)
    {
        var bytes = recorder.InMemory()
            ?? throw new InvalidOperationException($"the run was longer than the {recorder.MemoryLimit >> 20} MB the in-memory replay keeps");
        destination.Write(bytes);
    }
}
