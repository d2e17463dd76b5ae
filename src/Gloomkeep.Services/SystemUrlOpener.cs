using System.Diagnostics;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Services;

/// <summary>
/// Starts the desktop's opener (xdg-open, open or the shell on Windows) with the address as one argument. Whether
/// a browser then shows it is the opener's business; an opener that cannot be started answers false.
/// </summary>
public sealed class SystemUrlOpener(Log log) : IUrlOpener
{
    public bool Open(Uri address)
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
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
