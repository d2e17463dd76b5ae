using System.Diagnostics;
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
    void Open(Uri address);
}

/// <summary>Starts the desktop's opener (xdg-open, open or the shell on Windows) with the address as one argument.</summary>
public sealed class SystemUrlOpener(Log log) : IUrlOpener
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {ex.Message}");
        }
    }
}

/// <summary>Records addresses instead of opening them: tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>
/// What the game asks of the platform: quitting, opening a web page, the debug-build flag,
/// the platform code, network reachability and the persistent data folder.
/// </summary>
public sealed class AppPlatform
{
    readonly Log log;

    public AppPlatform(Log log, IUrlOpener urlOpener, string persistentDataPath)
    {
        this.log = log;
        UrlOpener = urlOpener;
        PersistentDataPath = persistentDataPath;
    }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>The writable folder for the game's own files. Created on first use.</summary>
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

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        UrlOpener.Open(uri);
        return true;
    }

    public string EnsurePersistentDataPath()
    {
        Directory.CreateDirectory(PersistentDataPath);
        return PersistentDataPath;
    }
}
