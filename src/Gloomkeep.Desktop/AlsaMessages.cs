using System.Runtime.InteropServices;

namespace Gloomkeep.Desktop;

/// <summary>
/// Keeps ALSA's own error lines ("ALSA lib pcm.c:... Unknown PCM") off the console: the sound library prints
/// them straight to standard error while it looks for a device that is not there. Its error handler is set to
/// one that says nothing; the host logs the outcome itself. Elsewhere than Linux, or without ALSA, nothing is done.
/// </summary>
static unsafe partial class AlsaMessages
{
    static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        try
        {
            // The handler is variadic in C; one that takes the fixed arguments and ignores the rest is safe to call.
            snd_lib_error_set_handler(&Quiet);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Quiet(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
