using System.Text;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>Platform codes as the game's platform tests use them.</summary>
public static class PlatformCodes
{
    public const int Apple = 8;
    public const int Android = 11;
    public const int Desktop = 13;
}

/// <summary>Opens web addresses in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address could not be handed to a browser (no opener on the machine, say).</summary>
    bool Open(Uri address);
}

/// <summary>Records addresses instead of opening them: tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    /// <summary>What <see cref="Open"/> answers; false plays a machine without a browser (nothing is recorded then).</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(Uri address)
    {
        if (!Succeeds) return false;
        Opened.Add(address);
        return true;
    }
}

/// <summary>Puts text on the system's clipboard, for the player to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>False when the text could not be placed.</summary>
    bool SetText(string text);
}

/// <summary>Keeps what it was given instead of a system clipboard: tests, headless runs and tools.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = new();

    public string? Text => Texts.Count > 0 ? Texts[^1] : null;

    public bool SetText(string text)
    {
        Texts.Add(text);
        return true;
    }
}

/// <summary>
/// What the game asks of the platform: quitting, opening a web page, the debug-build flag,
/// the platform code, network reachability and the persistent data folder.
/// </summary>
public sealed class AppPlatform
{
    /// <summary>The file that says the game created the folder it lies in.</summary>
    public const string GameFolderMarker = ".gloomkeep-folder";

    const string MarkerText =
        "Gloomkeep created this folder for its saved files. Resetting the game deletes the files it wrote here, and the folder once nothing else is left in it.\n";

    readonly Log log;

    public AppPlatform(Log log, IUrlOpener urlOpener, string persistentDataPath)
    {
        this.log = log;
        UrlOpener = urlOpener;
        PersistentDataPath = persistentDataPath;
    }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>The clipboard; a window host puts the system's in place of this recording one.</summary>
    public IClipboard Clipboard { get; set; } = new RecordingClipboard();

    /// <summary>The writable folder for the game's own files, created on first use through <see cref="EnsurePersistentDataPath"/>.</summary>
    public string PersistentDataPath { get; set; }

    /// <summary>The debug-build behaviours (test ad units, no analytics, level arrows); set by --debug.</summary>
    public bool IsDebugBuild { get; set; }

    public int PlatformCode { get; set; } = PlatformCodes.Desktop;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the game asks to quit; the host closes the window.</summary>
    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address; anything else is refused and logged. True when the address went to a
    /// browser.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        return UrlOpener.Open(uri);
    }

    /// <summary>Puts text on the clipboard; a failure is logged and answered false.</summary>
    public bool CopyToClipboard(string text)
    {
        bool copied;
        try
        {
            copied = Clipboard.SetText(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Warning($"Could not copy to the clipboard: {ex.Message}");
            return false;
        }
        if (!copied) log.Warning("Could not copy to the clipboard.");
        return copied;
    }

    /// <summary>
    /// The persistent folder, created when missing. A folder created here is marked as the game's own, which is
    /// what later allows <see cref="DeletePersistentData"/> to remove the folder once it is empty. IO errors reach the caller.
    /// </summary>
    public string EnsurePersistentDataPath() => EnsureGameFolder(PersistentDataPath);

    /// <summary>True when the persistent folder carries the game's marker, that is, the game created it.</summary>
    public bool OwnsPersistentDataPath => IsGameFolder(PersistentDataPath);

    /// <summary>
    /// Removes the game's saved files from the persistent folder, and nothing else: each of <paramref name="gameFiles"/>
    /// (paths relative to the folder) with its temporary copies ("&lt;name&gt;.&lt;process&gt;.tmp") and set-aside
    /// copies ("&lt;name&gt;[.&lt;time&gt;].corrupt"), then the sub-folders they leave empty. A folder the game created
    /// goes too once nothing of anyone else's is left in it; a folder reached through a link keeps its link. What
    /// cannot be removed is logged and the rest still goes; the answer is false then.
    /// </summary>
    public bool DeletePersistentData(IEnumerable<string> gameFiles)
    {
        ArgumentNullException.ThrowIfNull(gameFiles);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(PersistentDataPath));
        var targets = gameFiles.Append(GameFolderMarker).Select(relative => InsideFolder(root, relative)).ToList();
        if (!Directory.Exists(root)) return true;
        bool marked = IsGameFolder(root);
        bool all = true;
        foreach (string path in targets) all &= TryDelete(path, () => DeleteGameFile(root, path));
        if (marked && !Directory.EnumerateFileSystemEntries(root).Any() && new DirectoryInfo(root).LinkTarget is null)
            all &= TryDelete(root, () => Directory.Delete(root));
        return all;
    }

    /// <summary>Creates <paramref name="folder"/> when missing and marks it as the game's own; an existing folder is left as it is.</summary>
    public static string EnsureGameFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (Directory.Exists(folder)) return folder;
        Directory.CreateDirectory(folder);
        try
        {
            using var marker = new FileStream(Path.Combine(folder, GameFolderMarker), FileMode.CreateNew, FileAccess.Write);
            marker.Write(Encoding.UTF8.GetBytes(MarkerText));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another writer made and marked the folder at the same moment, or the marker cannot be written:
            // an unmarked folder only means that a reset deletes it file by file.
        }
        return folder;
    }

    public static bool IsGameFolder(string folder) => File.Exists(Path.Combine(folder, GameFolderMarker));

    bool TryDelete(string path, Action delete)
    {
        try
        {
            delete();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not delete \"{path}\": {ex.Message}");
            return false;
        }
    }

    static string InsideFolder(string root, string relative)
    {
        string path = Path.GetFullPath(Path.Combine(root, relative));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"\"{relative}\" is not inside the persistent folder.", nameof(relative));
        return path;
    }

    static void DeleteGameFile(string root, string path)
    {
        string directory = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(directory)) return;
        string name = Path.GetFileName(path);
        DeleteFile(path);
        foreach (string copy in SetAsideCopies.Of(path)) DeleteFile(copy);
        foreach (string temp in Directory.EnumerateFiles(directory, name + ".*.tmp"))
            if (AtomicFile.TemporaryCopyProcess(Path.GetFileName(temp), name) is not null) DeleteFile(temp);

        // Sub-folders that only the game's files needed ("analytics") go once empty; the folder itself is seen to above.
        for (string sub = directory; sub.Length > root.Length && !Directory.EnumerateFileSystemEntries(sub).Any(); sub = Path.GetDirectoryName(sub)!)
            Directory.Delete(sub);
    }

    static void DeleteFile(string path)
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) return;
        File.Delete(path);
        WriteSteps.Reached(Path.GetFileName(path) + ": deleted");
    }
}
