using System.Globalization;
using System.Text;
using System.Text.Json;
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Input;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Replays;

/// <summary>One recorded frame: the real time the host passed, what reached the runtime before it, and how many queued actions of other threads it ran.</summary>
public sealed record ReplayFrame(float Delta, InputEvent[] Events, int QueuedWork);

/// <summary>How a recorded run ended: where it stood, and the error it crashed with, if it did.</summary>
public sealed record ReplayEnd(RunState State, string? CrashType = null, string? CrashMessage = null)
{
    public bool Crashed => CrashType is not null;

    public string Outcome => Crashed ? $"crashed at frame {State.Frame.ToString(CultureInfo.InvariantCulture)} ({CrashType}: {CrashMessage})" : State.Outcome;
}

/// <summary>A replay file's content is not what a replay holds; the message names the line and the fault.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// A recorded run, read from its JSON-lines file (the format is described in the README): the header, then one
/// line per frame, with the maps the run read, a check of its state every second and how it ended between them.
/// </summary>
public sealed class Replay
{
    /// <summary>What replay files are called: "level-3.replay".</summary>
    public const string FileExtension = ".replay";

    public required ReplayHeader Header { get; init; }
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }

    /// <summary>Every level map the run read, with its content hash (<see cref="LevelTemplates.ContentHash"/>).</summary>
    public required IReadOnlyList<(int Level, string Hash)> Maps { get; init; }

    /// <summary>The run's state after the frame of each check, by frame number.</summary>
    public required IReadOnlyDictionary<long, RunState> Checks { get; init; }

    /// <summary>How it ended; none when the recording was cut short (the process was stopped).</summary>
    public ReplayEnd? End { get; init; }

    public static Replay Load(string file)
    {
        try
        {
            using var reader = new StreamReader(file, Encoding.UTF8);
            return Read(reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"The replay {file} cannot be read: {ex.Message}");
        }
    }

    public static Replay Parse(string text) => Read(new StringReader(text));

    /// <summary>Reads a replay. A last line cut off mid-way (a run that was stopped while writing) is left out.</summary>
    public static Replay Read(TextReader reader)
    {
        ReplayHeader? header = null;
        var frames = new List<ReplayFrame>();
        var maps = new List<(int, string)>();
        var checks = new Dictionary<long, RunState>();
        ReplayEnd? end = null;
        int number = 0;
        string? line = reader.ReadLine();
        while (line is not null)
        {
            number++;
            string? next = reader.ReadLine();
            if (line.Length == 0)
            {
                line = next;
                continue;
            }
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(line);
            }
            catch (JsonException) when (next is null && header is not null)
            {
                break;
            }
            catch (JsonException ex)
            {
                throw new ReplayFormatException($"Line {number} of the replay is not JSON: {ex.Message}");
            }
            using (document)
            {
                try
                {
                    var root = document.RootElement;
                    if (header is null) header = ReplayHeader.Read(root);
                    else if (end is not null) throw new FormatException("a line follows the run's end");
                    else if (root.TryGetProperty("t", out var delta))
                    {
                        var events = root.TryGetProperty("in", out var input) ? ReplayEvents.Read(input) : [];
                        int queued = root.TryGetProperty("q", out var q) ? q.GetInt32() : 0;
                        if (queued < 0) throw new FormatException("a frame ran fewer than no queued actions");
                        frames.Add(new ReplayFrame(delta.GetSingle(), events, queued));
                    }
                    else if (root.TryGetProperty("map", out var level))
                        maps.Add((level.GetInt32(), root.GetProperty("hash").GetString() ?? ""));
                    else if (root.TryGetProperty("check", out var check))
                    {
                        var state = RunState.Read(check);
                        checks[state.Frame] = state;
                    }
                    else if (root.TryGetProperty("end", out var ending))
                    {
                        end = new ReplayEnd(RunState.Read(ending.GetProperty("state")),
                            ending.TryGetProperty("crash", out var crash) ? crash.GetProperty("type").GetString() : null,
                            ending.TryGetProperty("crash", out crash) ? crash.GetProperty("message").GetString() : null);
                    }
                    else throw new FormatException("it is neither a frame, a map, a check nor the end");
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
                {
                    throw new ReplayFormatException($"Line {number} of the replay: {ex.Message}");
                }
            }
            line = next;
        }
        if (header is null) throw new ReplayFormatException("The replay is empty.");
        return new Replay { Header = header, Frames = frames, Maps = maps, Checks = checks, End = end };
    }

    /// <summary>
    /// Why this build cannot play the replay exactly, one sentence per difference (another version of the game,
    /// another map for a level the run played); empty when it can. Maps the replay carries are compared as this
    /// replay would play them.
    /// </summary>
    public IReadOnlyList<string> Mismatches(ResourceStore resources)
    {
        var found = new List<string>();
        string version = ReplayHeader.CurrentGameVersion();
        if (Header.Game != version) found.Add($"it was recorded by Gloomkeep {Header.Game}, and this is Gloomkeep {version}");
        foreach (var (level, hash) in Maps.Distinct())
        {
            string here;
            try
            {
                here = LevelTemplates.ContentHash(resources, level);
            }
            catch (MapFormatException ex)
            {
                found.Add($"level {level}'s map cannot be read in this build ({ex.Message})");
                continue;
            }
            if (here != hash) found.Add($"level {level}'s map differs (the replay's is {hash}, this build's is {here})");
        }
        return found;
    }

    /// <summary>The one message that refuses a replay with mismatches, or null when it plays.</summary>
    public string? Refusal(ResourceStore resources)
    {
        var mismatches = Mismatches(resources);
        return mismatches.Count == 0 ? null : "This replay cannot be played exactly: " + string.Join("; ", mismatches) + ".";
    }
}
