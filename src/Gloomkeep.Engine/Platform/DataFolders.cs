namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the XDG configuration folder for preferences, the XDG data folder for the
/// persistent folder (the host's logs in its "logs" folder) and the XDG cache folder for what can be made again
/// (the painted art), each with a "Gloomkeep" sub-folder. One portable folder overrides them all. Without a cache
/// folder nothing is cached.
/// </summary>
public sealed record DataFolders(string PreferencesFile, string PersistentDataPath, string? CacheFolder = null)
{
    public const string AppFolderName = "Gloomkeep";
    public const string PreferencesFileName = "preferences.json";
    public const string LogFolderName = "logs";

    /// <summary>The host's logs and crash reports. A reset of the game's progress leaves them: they are not the game's files.</summary>
    public string LogFolder => Path.Combine(PersistentDataPath, LogFolderName);

    public static DataFolders FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        string home = getVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Absolute(getVariable("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        string data = Absolute(getVariable("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        string cache = Absolute(getVariable("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache");
        return new DataFolders(
            Path.Combine(config, AppFolderName, PreferencesFileName),
            Path.Combine(data, AppFolderName),
            Path.Combine(cache, AppFolderName));
    }

    /// <summary>Preferences and persistent files in one folder (the --data-dir option).</summary>
    public static DataFolders Portable(string folder)
    {
        string root = Path.GetFullPath(folder);
        return new DataFolders(Path.Combine(root, PreferencesFileName), Path.Combine(root, "data"), Path.Combine(root, "cache"));
    }

    // XDG: a relative path in these variables is invalid and must be ignored.
    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
