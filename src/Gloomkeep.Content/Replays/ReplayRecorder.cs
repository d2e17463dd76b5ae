using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// Records a run as it plays: installed as the runtime's recorder, it writes the header, then a line for every
/// frame with its real time and input, a line for every map the run reads, and a check of the run's state every
/// <see cref="CheckEvery"/> frames. The lines are kept in memory, up to <see cref="MemoryLimit"/> bytes, so a crash
/// report can carry the run; with a file they are written there too, flushed at every check. Recording a frame
/// allocates nothing: the in-memory copy grows in native memory (<see cref="ReplayMemory"/>), let go on
/// <see cref="Dispose"/>.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
    /// <summary>A check of the run's state every second at 60 frames a second.</summary>
    public const int CheckEvery = 60;

    /// <summary>
    /// The most the in-memory copy keeps: some five hours of play at 60 frames a second. A replay plays from its
    /// first frame, so a longer run's copy is let go rather than cut at the front (the file, if any, goes on).
    /// </summary>
    public const long DefaultMemoryLimit = 32L << 20;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    readonly Runtime runtime;
    readonly ArrayBufferWriter<byte> line = new(1024);
    readonly Utf8JsonWriter json;
    // Room for a busy frame's input (a few touches and presses), so recording it does not grow the list.
    readonly List<InputEvent> pending = new(64);
    readonly ReplayMemory memory;
    readonly Stream? file;
    readonly Action<ResourceStore, int, string> onMapRead;
    long frames;
    bool ended;

    ReplayRecorder(Runtime runtime, ReplayHeader header, Stream? file, long memoryLimit)
    {
        this.runtime = runtime;
        this.file = file;
        Header = header;
        MemoryLimit = memoryLimit;
        memory = new ReplayMemory(memoryLimit);
        json = new Utf8JsonWriter(line, WriterOptions);
        onMapRead = MapRead;
        WriteLine(header.Write);
        LevelTemplates.MapRead += onMapRead;
        runtime.Recorder = this;
    }

    /// <summary>
    /// Starts recording the run on <paramref name="runtime"/> from its next frame, in memory and, with
    /// <paramref name="file"/>, into that file (created or replaced). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public static ReplayRecorder Start(Runtime runtime, ReplayHeader header, string? file = null, long memoryLimit = DefaultMemoryLimit)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(memoryLimit);
        if (runtime.Clock.FrameCount != 0) throw new InvalidOperationException("A replay starts with the run's first frame; this runtime has already stepped.");
        Stream? stream = null;
        if (file is not null)
        {
            string full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        return new ReplayRecorder(runtime, header, stream, memoryLimit);
    }

    public ReplayHeader Header { get; }
    public long MemoryLimit { get; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frames;

    /// <summary>The in-memory copy grew past <see cref="MemoryLimit"/> and was let go.</summary>
    public bool MemoryDropped { get; private set; }

    /// <summary>The file could not be written any more; the in-memory copy goes on.</summary>
    public string? FileProblem { get; private set; }

    void IInputRecorder.Record(in InputEvent input) => pending.Add(input);

    void IInputRecorder.Frame(float realDelta, int queuedWork)
    {
        if (ended) return;
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("t"u8, realDelta);
        if (queuedWork > 0) json.WriteNumber("q"u8, queuedWork);
        if (pending.Count > 0)
        {
            json.WritePropertyName("in"u8);
            ReplayEvents.Write(json, pending);
            pending.Clear();
        }
        json.WriteEndObject();
        json.Flush();
        AppendLine();
        frames++;
    }

    // Once a second: where the run stands, for a replay to compare; the state and its zombies' list are kept for the next.
    void IInputRecorder.FrameEnded()
    {
        if (ended || frames % CheckEvery != 0) return;
        var state = RunState.Fill(checkedState, runtime, checkedZombies);
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WritePropertyName("check"u8);
        state.Write(json);
        json.WriteEndObject();
        json.Flush();
        AppendLine();
        Flush();
    }

    readonly List<Vector2> checkedZombies = new();
    readonly RunState checkedState = new();

    // Only the maps this runtime reads are this run's.
    void MapRead(ResourceStore resources, int level, string hash)
    {
        if (ended || resources != runtime.Resources) return;
        WriteLine(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("map", level);
            json.WriteString("hash", hash);
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Ends the recording with the run's state now and, for a crash, the error; stops recording. The file, if
    /// any, is complete after this; the in-memory copy stays readable.
    /// </summary>
    public void End(Exception? crash = null)
    {
        if (ended) return;
        var state = RunState.Capture(runtime);
        WriteLine(json =>
        {
            json.WriteStartObject();
            json.WriteStartObject("end");
            json.WritePropertyName("state");
            state.Write(json);
            if (crash is not null)
            {
                json.WriteStartObject("crash");
                json.WriteString("type", crash.GetType().Name);
                json.WriteString("message", crash.Message);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });
        ended = true;
        Detach();
        Flush();
        file?.Dispose();
    }

    /// <summary>
    /// The in-memory copy as a file's text would be; null when it was let go. Throws
    /// <see cref="ObjectDisposedException"/> after <see cref="Dispose"/>, which gives its memory back.
    /// </summary>
    public byte[]? InMemory() => MemoryDropped ? null : memory.ToArray();

    /// <summary>The in-memory copy read back as a replay; null when it was let go.</summary>
    public Replay? ToReplay() => InMemory() is { } bytes ? Replay.Parse(System.Text.Encoding.UTF8.GetString(bytes)) : null;

    void WriteLine(Action<Utf8JsonWriter> write)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        write(json);
        json.Flush();
        AppendLine();
    }

    // The line just written, with its end, to the file and the in-memory copy.
    void AppendLine()
    {
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        if (file is not null && FileProblem is null)
        {
            try
            {
                file.Write(line.WrittenSpan);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                FileProblem = ex.Message;
                runtime.Log.Warning($"The replay file can no longer be written ({ex.Message}); the run is still kept in memory.");
            }
        }
        if (MemoryDropped) return;
        if (!MemoryMarshal.TryGetArray(line.WrittenMemory, out var written))
            throw new InvalidOperationException("The line buffer is not an array.");
        if (memory.Reserved + written.Count > MemoryLimit || !memory.Append(written.Array!, written.Offset, written.Count))
        {
            MemoryDropped = true;
            memory.Clear();
        }
    }

    void Flush()
    {
        if (file is null || FileProblem is not null) return;
        try
        {
            file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FileProblem = ex.Message;
            runtime.Log.Warning($"The replay file can no longer be written ({ex.Message}); the run is still kept in memory.");
        }
    }

    void Detach()
    {
        LevelTemplates.MapRead -= onMapRead;
        if (runtime.Recorder == this) runtime.Recorder = null;
    }

    /// <summary>Stops recording without an end line (a run that was not finished); the file is closed and the in-memory copy let go.</summary>
    public void Dispose()
    {
        if (!ended)
        {
            ended = true;
            Detach();
            Flush();
        }
        file?.Dispose();
        memory.Dispose();
    }
}
