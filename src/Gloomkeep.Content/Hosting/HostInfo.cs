using System.Reflection;
using System.Runtime.InteropServices;

namespace Gloomkeep.Content.Hosting;

/// <summary>What the running build is: its version (with the commit it was built from, when the build knew it).</summary>
public static class HostInfo
{
    public const string Name = "Gloomkeep";

    public static string Version { get; } =
        typeof(HostInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(HostInfo).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>One line for the top of the log: the version, the system and the runtime.</summary>
    public static string Describe() =>
        $"{Name} {Version} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}";
}
