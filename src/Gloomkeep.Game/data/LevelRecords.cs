using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game;

/// <summary>The marks a level can earn; a record holds each one once earned, for good.</summary>
[Flags]
public enum LevelMarks
{
    None = 0,

    /// <summary>The level was won.</summary>
    Escaped = 1,

    /// <summary>Won in a run where no zombie caught the player (so no rescue was used).</summary>
    Untouched = 2,

    /// <summary>Won within the level's par time.</summary>
    WithinPar = 4,
}

/// <summary>What the player has done in one won level: the marks earned and the best winning time in game seconds.</summary>
public sealed record LevelRecord(LevelMarks Marks, float BestSeconds);

/// <summary>
/// The player's records of the levels they have won, kept in "LevelRecords.json" of the persistent folder: every
/// win (a level won for the first time or played again from the level select) may add marks and a better time,
/// and nothing is ever taken back. A level below the current one counts as escaped even without a record: it was
/// won before records were kept, or its record was lost with a damaged file.
/// </summary>
public sealed class LevelRecords : Component
{
    public const string FileName = "LevelRecords.json";

    static LevelRecords? instance;

    static LevelRecords() => StaticState.Register(() => instance = null);

    /// <summary>The first records created; a destroyed one counts as none.</summary>
    public static LevelRecords? Instance => instance.IsAlive() ? instance : null;

    readonly Dictionary<int, LevelRecord> records = new();

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        Load();
    }

    string FilePath => Path.Combine(Runtime.Platform.PersistentDataPath, FileName);

    /// <summary>The level's record, or null when it has none.</summary>
    public LevelRecord? Of(int level) => records.GetValueOrDefault(level);

    /// <summary>Whether the level has been won.</summary>
    public bool IsWon(int level) => level < Constants.CurrentLevel || records.ContainsKey(level);

    /// <summary>The marks the level shows: its record's, and the escape of any level below the current one.</summary>
    public LevelMarks MarksOf(int level) =>
        (records.GetValueOrDefault(level)?.Marks ?? LevelMarks.None) | (IsWon(level) ? LevelMarks.Escaped : LevelMarks.None);

    /// <summary>Every mark earned in the game's levels.</summary>
    public int TotalMarks
    {
        get
        {
            int total = 0;
            for (int level = 1; level <= Constants.TotalLevels; level++) total += CountOf(MarksOf(level));
            return total;
        }
    }

    /// <summary>The marks the game's levels offer in all.</summary>
    public static int MarksOnOffer => Constants.TotalLevels * Constants.MarksPerLevel;

    public static int CountOf(LevelMarks marks) => System.Numerics.BitOperations.PopCount((uint)(marks & LevelRecordFile.AllMarks));

    /// <summary>
    /// Notes a win and saves the records: the escape, the untouched run when nothing caught the player, the par
    /// when the time is within it, and the time when it is the best yet. Answers the marks this win earned for
    /// the first time.
    /// </summary>
    public LevelMarks RecordWin(int level, float seconds, bool caught, float? parSeconds)
    {
        if (level < 1 || !float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(level), $"Not a win to record: level {level} in {seconds} s.");
        var earned = LevelMarks.Escaped;
        if (!caught) earned |= LevelMarks.Untouched;
        if (parSeconds is { } par && seconds <= par) earned |= LevelMarks.WithinPar;
        var before = MarksOf(level);
        var old = records.GetValueOrDefault(level);
        records[level] = new LevelRecord((old?.Marks ?? LevelMarks.None) | earned, old is null ? seconds : MathF.Min(old.BestSeconds, seconds));
        Save();
        return earned & ~before;
    }

    /// <summary>
    /// Reads the file through the save store. A missing file is a game without records; one that cannot be read or
    /// makes no sense is set aside (a copy with a unique name) with a warning, and the levels start without records.
    /// </summary>
    void Load()
    {
        records.Clear();
        string path = FilePath;
        AtomicFile.RemoveStaleTemporaryCopies(path);
        var bytes = Runtime.Saves.Read(path, out string? problem, LevelRecordFile.MaxBytes);
        var read = bytes is null ? null : LevelRecordFile.Read(bytes, out problem);
        if (read is null)
        {
            if (problem is not null) Runtime.Saves.SetAside(path, "The level records", problem, "The levels start without records.");
            return;
        }
        foreach (var (level, record) in read) records[level] = record;
    }

    /// <summary>
    /// Hands every record to the save store, whole; inside a batch (the level's end) it is written with the rest. A
    /// failed write keeps them staged: they are read back from there and the next save writes them.
    /// </summary>
    void Save() => Runtime.Saves.Write(FilePath, LevelRecordFile.Write(records));
}
