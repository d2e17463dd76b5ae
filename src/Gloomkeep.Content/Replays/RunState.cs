using System.Globalization;
using System.Text;
using System.Text.Json;
using Gloomkeep.Engine.Core;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// Where a run stands after a frame, as a replay compares it: the frame, the real-time clock, the level, the coins,
/// the screen on top, how the level stands, and where the survivor and every zombie are. A replay that plays its
/// run exactly reaches the same state at every check and at the end, to the last bit of every position.
/// </summary>
public sealed record RunState
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Playing = "playing";
    public const string Elsewhere = "menu";

    public long Frame { get; private set; }

    /// <summary>Real seconds the run has played (the unscaled clock).</summary>
    public double Time { get; private set; }

    public int Level { get; private set; }
    public int Coins { get; private set; }
    public string? Screen { get; private set; }

    /// <summary><see cref="Won"/>, <see cref="Lost"/>, <see cref="Playing"/> (a level is under way) or <see cref="Elsewhere"/>.</summary>
    public string Result { get; private set; } = Elsewhere;

    public int Keys { get; private set; }
    public Vector2? Player { get; private set; }
    public IReadOnlyList<Vector2> Zombies { get; private set; } = [];

    /// <summary>The run's state now; with <paramref name="zombies"/>, their places go into that list (cleared first) rather than a new one.</summary>
    public static RunState Capture(Runtime runtime, List<Vector2>? zombies = null) => Fill(new RunState(), runtime, zombies ?? new List<Vector2>());

    /// <summary>The same into a state the caller keeps (the recorder's check, once a second), so nothing is made.</summary>
    internal static RunState Fill(RunState state, Runtime runtime, List<Vector2> zombies)
    {
        var player = PlayerController.Instance?.playerInstance;
        var alive = ZombieController.Instance?.lstLevelZombies;
        zombies.Clear();
        if (alive is not null)
            foreach (var zombie in alive)
                if (zombie.IsAlive()) zombies.Add(Flat(zombie.Position));
        var run = GamePlayManager.instance;
        state.Result = Constants.isLevelCompleted ? Won
            : Constants.isGameOver ? Lost
            : run.IsAlive() && run.gameplayRoot.IsAlive() ? Playing
            : Elsewhere;
        state.Frame = runtime.Clock.FrameCount;
        state.Time = runtime.Clock.UnscaledTime;
        state.Level = Constants.CurrentLevel;
        state.Coins = Constants.TotalCoins;
        state.Screen = StackManager.HasInstance ? StackManager.Instance.PeekScreen()?.screenName : null;
        state.Keys = run.IsAlive() ? run.CollectedKeys : 0;
        state.Player = player.IsAlive() ? Flat(player.Position) : null;
        state.Zombies = zombies;
        return state;
    }

    static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    /// <summary>What differs from <paramref name="recorded"/>, one phrase per field ("coins 1030, recorded 1040"); empty when nothing does.</summary>
    public IReadOnlyList<string> Differences(RunState recorded)
    {
        var found = new List<string>();
        void Compare<T>(string name, T now, T then, Func<T, string> show)
        {
            if (!EqualityComparer<T>.Default.Equals(now, then)) found.Add($"{name} {show(now)}, recorded {show(then)}");
        }
        Compare("frame", Frame, recorded.Frame, n => n.ToString(CultureInfo.InvariantCulture));
        Compare("clock", Time, recorded.Time, t => t.ToString("R", CultureInfo.InvariantCulture) + " s");
        Compare("level", Level, recorded.Level, n => n.ToString(CultureInfo.InvariantCulture));
        Compare("coins", Coins, recorded.Coins, n => n.ToString(CultureInfo.InvariantCulture));
        Compare("screen", Screen, recorded.Screen, s => s ?? "none");
        Compare("result", Result, recorded.Result, s => s);
        Compare("keys", Keys, recorded.Keys, n => n.ToString(CultureInfo.InvariantCulture));
        Compare("survivor", Player, recorded.Player, p => p is { } v ? Show(v) : "absent");
        if (!Zombies.SequenceEqual(recorded.Zombies))
        {
            if (Zombies.Count != recorded.Zombies.Count) found.Add($"{Zombies.Count} zombies, recorded {recorded.Zombies.Count}");
            else
            {
                int i = Enumerable.Range(0, Zombies.Count).First(i => Zombies[i] != recorded.Zombies[i]);
                found.Add($"zombie {i + 1} at {Show(Zombies[i])}, recorded {Show(recorded.Zombies[i])}");
            }
        }
        return found;
    }

    static string Show(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R})");

    /// <summary>How the run stands, in a line: "won level 3 with 1030 coins after 1234 frames".</summary>
    public string Outcome
    {
        get
        {
            string where = Result switch
            {
                Won => $"won level {Level}",
                Lost => $"lost level {Level}",
                Playing => $"playing level {Level}",
                _ => $"on {(Screen is null ? "no screen" : "the " + Screen)}",
            };
            return string.Create(CultureInfo.InvariantCulture, $"{where} with {Coins} coins after {Frame} frames");
        }
    }

    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("frame"u8, Frame);
        json.WriteNumber("time"u8, Time);
        json.WriteNumber("level"u8, Level);
        json.WriteNumber("coins"u8, Coins);
        if (Screen is null) json.WriteNull("screen"u8);
        else json.WriteString("screen"u8, Screen);
        json.WriteString("result"u8, Result);
        json.WriteNumber("keys"u8, Keys);
        json.WritePropertyName("player"u8);
        if (Player is { } p) WritePoint(json, p);
        else json.WriteNullValue();
        json.WriteStartArray("zombies"u8);
        // By index: a foreach through the interface would box its enumerator at every check.
        var zombies = Zombies;
        for (int i = 0; i < zombies.Count; i++) WritePoint(json, zombies[i]);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WritePoint(Utf8JsonWriter json, Vector2 point)
    {
        json.WriteStartArray();
        json.WriteNumberValue(point.X);
        json.WriteNumberValue(point.Y);
        json.WriteEndArray();
    }

    internal static RunState Read(JsonElement element)
    {
        return new RunState
        {
            Frame = element.GetProperty("frame").GetInt64(),
            Time = element.GetProperty("time").GetDouble(),
            Level = element.GetProperty("level").GetInt32(),
            Coins = element.GetProperty("coins").GetInt32(),
            Screen = element.GetProperty("screen") is { ValueKind: JsonValueKind.String } screen ? screen.GetString() : null,
            Result = element.GetProperty("result").GetString() ?? Elsewhere,
            Keys = element.GetProperty("keys").GetInt32(),
            Player = element.GetProperty("player") is { ValueKind: JsonValueKind.Array } player ? ReadPoint(player) : null,
            Zombies = element.GetProperty("zombies").EnumerateArray().Select(ReadPoint).ToList(),
        };
    }

    internal static Vector2 ReadPoint(JsonElement point)
    {
        if (point.GetArrayLength() != 2) throw new FormatException("a point is two numbers");
        return new Vector2(point[0].GetSingle(), point[1].GetSingle());
    }

    public override string ToString()
    {
        var text = new StringBuilder(Outcome);
        if (Player is { } p) text.Append(", survivor at ").Append(Show(p));
        return text.ToString();
    }
}
