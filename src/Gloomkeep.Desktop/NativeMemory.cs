using System.Runtime.InteropServices;

namespace Gloomkeep.Desktop;

/// <summary>
/// The C library's allocator, as the software renderer uses it: its textures and its threads' scratch come and go
/// in large blocks. Left to itself, glibc keeps freed large blocks in its heaps and gives each renderer thread an
/// arena of its own; the game asks for large blocks to go back to the system when freed, a few arenas, and once
/// started, for what it still holds freed to be handed back.
/// </summary>
static partial class NativeMemory
{
    const int ArenaMaximum = -8;
    const int MmapThreshold = -3;

    /// <summary>Blocks at least this large are mapped on their own and unmapped when freed.</summary>
    const int LargeBlock = 128 * 1024;

    /// <summary>Before any thread has allocated: large blocks on their own, two arenas.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(ArenaMaximum, 2);
            _ = mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own ways are kept.
        }
    }

    /// <summary>Hands the freed memory of the C library's heaps back to the system (after the start-up's peak).</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
