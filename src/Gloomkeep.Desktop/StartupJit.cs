using System.Runtime;

namespace Gloomkeep.Desktop;

/// <summary>
/// The methods a start compiled are kept in the cache folder; the next start compiles them on another core ahead
/// of the game reaching them, so the window, the loading and the first frames wait less on the compiler.
/// </summary>
static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    /// <summary>Plays back the last start's profile, if any, and records this start's; without a cache folder nothing is kept.</summary>
    public static void Start(string? cacheFolder)
    {
        if (cacheFolder is null) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be made only costs the speed-up; the art cache says why in the log.
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(ProfileName);
    }
}
