using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Platform;

public enum SaveProblemKind
{
    /// <summary>A save failed because the disk is full.</summary>
    DiskFull,

    /// <summary>A save failed because the folder or the file may not be written (read-only, no permission).</summary>
    NotWritable,

    /// <summary>A save failed for another reason.</summary>
    WriteFailed,

    /// <summary>A saved file could not be read whole at start; what could be read was kept, and a copy of the file.</summary>
    Damaged,
}

/// <summary>Something the player should hear about their saved progress.</summary>
public readonly record struct SaveProblem(SaveProblemKind Kind, string Detail);

/// <summary>
/// The one way the game's saved files (the preferences, the goal file, the reminders) reach the disk and come back.
///
/// One player action, one commit. The code of an action wraps its changes in <see cref="Batch"/>; every file it
/// changes is staged whole, and when the outermost batch ends they are committed together:
///   1. with more than one file, the new contents of all of them are written to the journal "save.journal" in the
///      persistent folder (through a temporary file renamed into place, so the journal is whole or absent);
///   2. each file is replaced the same way (temporary file, flush, rename);
///   3. the journal is deleted.
/// A kill before step 1 ends leaves the old files; after it, <see cref="Open"/> at the next start finds the
/// journal and replays it, so the start sees the new files. Either way the files hold the state of before or after
/// the action, never half of it. A change made outside a batch is a commit of its own.
///
/// A commit that fails (full disk, read-only folder) keeps its staged contents: the game goes on with them, reads
/// come back from them, and the next commit writes them along with its own. The first failure of a run of failures
/// is told once (<see cref="TryTakeNotice"/>); a success ends the run.
///
/// Reads (<see cref="Read"/>) take only regular files of at most <see cref="MaxFileBytes"/>; anything else is refused
/// unread, and the caller sets it aside (<see cref="SetAside"/>) under a unique name, of which a few are kept.
/// </summary>
public sealed class SaveStore
{
    public const string JournalFileName = "save.journal";

    /// <summary>The largest saved file that is read; the game's own stay far below it.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly Log log;
    readonly TimeProvider clock;
    readonly List<(string Path, byte[]? Contents)> staged = new();
    readonly Queue<SaveProblem> notices = new();
    int batchDepth;
    bool journalOnDisk;
    bool failing;
    bool damageTold;

    public SaveStore(string persistentDataPath, Log log, string? preferencesFile = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        JournalPath = Path.Combine(PersistentDataPath, JournalFileName);
        PreferencesFile = preferencesFile is null ? null : Path.GetFullPath(preferencesFile);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public string PersistentDataPath { get; }
    public string JournalPath { get; }
    public string? PreferencesFile { get; }

    /// <summary>Files changed but not on disk yet: inside a batch, or after a failed commit.</summary>
    public bool HasUnsavedChanges => staged.Count > 0;

    /// <summary>A store whose journal, if a commit was cut short, has been replayed.</summary>
    public static SaveStore Open(string persistentDataPath, Log log, string? preferencesFile = null, TimeProvider? clock = null)
    {
        var store = new SaveStore(persistentDataPath, log, preferencesFile, clock);
        store.Recover();
        return store;
    }

    // ----- writing -----

    /// <summary>Groups every change until the answer is disposed into one commit; batches nest, the outermost commits.</summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new Scope(this, commit: true);
    }

    /// <summary>
    /// Holds the changes made until the answer is disposed for the next commit, made by the next change or batch:
    /// for a change that belongs to an action that ends later (a level's retry count, reset when it is won).
    /// </summary>
    public IDisposable Defer()
    {
        batchDepth++;
        return new Scope(this, commit: false);
    }

    public void Write(string path, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Stage(path, contents);
    }

    public void Delete(string path) => Stage(path, null);

    /// <summary>Commits what is staged now, outside any batch: at quit, or to retry.</summary>
    public bool Flush() => batchDepth > 0 || Commit();

    /// <summary>The next problem to tell the player, oldest first.</summary>
    public bool TryTakeNotice(out SaveProblem problem) => notices.TryDequeue(out problem);

    void Stage(string path, byte[]? contents)
    {
        string full = Path.GetFullPath(path);
        int index = staged.FindIndex(s => s.Path == full);
        if (index >= 0) staged[index] = (full, contents);
        else staged.Add((full, contents));
        if (batchDepth == 0) Commit();
    }

    bool Commit()
    {
        if (staged.Count == 0) return true;
        try
        {
            // A journal left by a failed commit is replaced by one covering everything staged, itself included.
            bool journaled = staged.Count > 1 || journalOnDisk;
            if (journaled)
            {
                AppPlatform.EnsureGameFolder(PersistentDataPath);
                AtomicFile.WriteAllBytes(JournalPath, JournalBytes());
                journalOnDisk = true;
            }
            foreach (var (path, contents) in staged) Apply(path, contents);
            if (journaled)
            {
                File.Delete(JournalPath);
                WriteSteps.Reached(JournalFileName + ": deleted");
                journalOnDisk = false;
            }
            staged.Clear();
            if (failing) log.Info("Saving works again; everything kept in memory has been saved.");
            failing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var kind = Classify(ex);
            if (!failing)
            {
                string files = string.Join(", ", staged.Select(s => "\"" + s.Path + "\""));
                log.Error($"Progress could not be saved ({Describe(kind)}): {Sentence(ex.Message)}. It stays in memory and the next save tries again: {files}.");
                notices.Enqueue(new SaveProblem(kind, ex.Message));
            }
            failing = true;
            return false;
        }
    }

    void Apply(string path, byte[]? contents)
    {
        if (contents is not null)
        {
            // The persistent folder is marked as the game's when the game makes it (a reset may then remove it).
            if (path != PreferencesFile && Path.GetDirectoryName(path) == PersistentDataPath) AppPlatform.EnsureGameFolder(PersistentDataPath);
            AtomicFile.WriteAllBytes(path, contents);
            return;
        }
        if (!File.Exists(path)) return;
        File.Delete(path);
        WriteSteps.Reached(Path.GetFileName(path) + ": deleted");
    }

    sealed class Scope(SaveStore store, bool commit) : IDisposable
    {
        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (--store.batchDepth == 0 && commit) store.Commit();
        }
    }

    static SaveProblemKind Classify(Exception ex)
    {
        const int NoSpace = 28, ReadOnlyFileSystem = 30, WindowsDiskFull = 0x70, WindowsHandleDiskFull = 0x27;
        if (ex is UnauthorizedAccessException) return SaveProblemKind.NotWritable;
        int code = ex.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows() ? code is WindowsDiskFull or WindowsHandleDiskFull : ex.HResult == NoSpace) return SaveProblemKind.DiskFull;
        if (!OperatingSystem.IsWindows() && ex.HResult == ReadOnlyFileSystem) return SaveProblemKind.NotWritable;
        return SaveProblemKind.WriteFailed;
    }

    static string Describe(SaveProblemKind kind) => kind switch
    {
        SaveProblemKind.DiskFull => "the disk is full",
        SaveProblemKind.NotWritable => "the folder cannot be written",
        _ => "the file could not be written",
    };

    // ----- the journal -----

    // {"files": [{"path": relative to the journal's folder, "text": the new contents} or {"path", "deleted": true}]}
    byte[] JournalBytes()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("files");
            foreach (var (path, contents) in staged)
            {
                writer.WriteStartObject();
                writer.WriteString("path", Path.GetRelativePath(PersistentDataPath, path));
                if (contents is null) writer.WriteBoolean("deleted", true);
                else writer.WriteBase64String("bytes", contents);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Replays a journal left by a commit that was cut short, then deletes it. A journal that cannot be applied now
    /// (read-only folder) stays staged: reads see its contents and the next commit writes them. One that does not
    /// parse was never whole, so the old files stand; it is set aside. Stale temporary copies of it are removed.
    /// </summary>
    public void Recover()
    {
        AtomicFile.RemoveStaleTemporaryCopies(JournalPath);
        var kind = FileKind.Of(JournalPath);
        if (kind.Name == FileKindName.Missing) return;
        List<(string, byte[]?)>? entries = null;
        string problem = kind.IsRegular ? "" : $"it is {kind.Description}";
        if (kind.IsRegular && kind.Length <= 4L * MaxFileBytes)
        {
            try
            {
                entries = ParseJournal(File.ReadAllBytes(JournalPath));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
                or IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        else if (kind.IsRegular) problem = "it is too large";
        if (entries is null)
        {
            SetAside(JournalPath, "The save journal", problem, "The files stay as they were before the save it began.", tellPlayer: false);
            return;
        }
        staged.Clear();
        staged.AddRange(entries);
        journalOnDisk = true;
        log.Info($"A save was cut short; its journal \"{JournalPath}\" is replayed ({entries.Count} files).");
        Commit();
    }

    List<(string, byte[]?)> ParseJournal(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var entries = new List<(string, byte[]?)>();
        foreach (var entry in document.RootElement.GetProperty("files").EnumerateArray())
        {
            string relative = entry.GetProperty("path").GetString() ?? throw new FormatException("An entry has no path.");
            string path = Path.GetFullPath(Path.Combine(PersistentDataPath, relative));
            if (!IsSavedFile(path)) throw new FormatException($"\"{relative}\" is not a file the game saves.");
            bool deleted = entry.TryGetProperty("deleted", out var flag) && flag.GetBoolean();
            entries.Add((path, deleted ? null : entry.GetProperty("bytes").GetBytesFromBase64()));
        }
        return entries;
    }

    // A journal names the preferences file or a file directly in the persistent folder, nothing else.
    bool IsSavedFile(string path) =>
        path == PreferencesFile
        || (Path.GetDirectoryName(path) == PersistentDataPath && path != JournalPath && Path.GetFileName(path).Length > 0);

    // ----- reading -----

    /// <summary>
    /// The bytes of a saved file: its staged contents when a commit is pending, else the file's. Null when there is
    /// none. Anything but a regular file of at most <paramref name="maxBytes"/> is refused unread: the answer is
    /// null and <paramref name="problem"/> says why (it is null when the file is simply missing).
    /// </summary>
    public byte[]? Read(string path, out string? problem, int maxBytes = MaxFileBytes)
    {
        problem = null;
        string full = Path.GetFullPath(path);
        int index = staged.FindIndex(s => s.Path == full);
        if (index >= 0) return staged[index].Contents;

        var kind = FileKind.Of(full);
        if (kind.Name == FileKindName.Missing) return null;
        if (!kind.IsRegular)
        {
            problem = $"it is {kind.Description}, not a regular file";
            return null;
        }
        if (kind.Length > maxBytes)
        {
            problem = $"it holds {kind.Length} bytes, more than the {maxBytes} a saved file may";
            return null;
        }
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[maxBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes)
            {
                problem = $"it holds more than the {maxBytes} bytes a saved file may";
                return null;
            }
            return buffer[..total];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + ex.Message;
            return null;
        }
    }

    // ----- damaged files -----

    /// <summary>
    /// Moves a file that cannot be used to a unique "&lt;name&gt;.&lt;time&gt;.corrupt" beside it, so it is kept for a
    /// look but no longer read or overwritten, and keeps the newest few such copies. Logged as a warning (what was
    /// wrong, where the copy is, then <paramref name="consequence"/>, a sentence) and, when <paramref name="tellPlayer"/>,
    /// told to the player.
    /// </summary>
    public void SetAside(string path, string whatFile, string problem, string? consequence = null, bool tellPlayer = true)
    {
        string outcome;
        try
        {
            outcome = $"it was kept as \"{SetAsideCopies.MoveAside(path, clock)}\"";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"nor could it be moved aside ({ex.Message})";
        }
        Warn($"{whatFile} \"{path}\" could not be read ({Sentence(problem)}); {outcome}.{(consequence is null ? "" : " " + consequence)}", tellPlayer);
    }

    /// <summary>
    /// Keeps a copy of a file that was read only in part, before the next save replaces it, under the same unique
    /// names as <see cref="SetAside"/>; warns of what was dropped.
    /// </summary>
    public void KeepCopy(string path, byte[] original, string whatFile, string dropped, bool tellPlayer = true)
    {
        string outcome;
        try
        {
            outcome = $"the file as it was is kept as \"{SetAsideCopies.Keep(path, original, clock)}\"";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"no copy of it could be kept ({ex.Message})";
        }
        Warn($"{whatFile} \"{path}\" was read in part ({Sentence(dropped)}); {outcome}.", tellPlayer);
    }

    // The words of a parser's message inside a sentence of ours: no full stop of its own.
    static string Sentence(string text) => Log.OneLine(text).TrimEnd('.', ' ');

    void Warn(string message, bool tellPlayer)
    {
        log.Warning(message);
        if (!tellPlayer || damageTold) return;
        // One notice for the run, however many files were damaged.
        damageTold = true;
        notices.Enqueue(new SaveProblem(SaveProblemKind.Damaged, message));
    }
}
