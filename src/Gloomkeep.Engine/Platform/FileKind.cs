using System.Runtime.InteropServices;

namespace Gloomkeep.Engine.Platform;

public enum FileKindName
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>What a path leads to, after links, and its size when it is a regular file.</summary>
public readonly record struct FileKind(FileKindName Name, long Length)
{
    public bool IsRegular => Name == FileKindName.Regular;

    /// <summary>The kind in words, for a warning: "a named pipe", "a device".</summary>
    public string Description => Name switch
    {
        FileKindName.Missing => "missing",
        FileKindName.Regular => "a regular file",
        FileKindName.Directory => "a folder",
        FileKindName.NamedPipe => "a named pipe",
        FileKindName.Device => "a device",
        _ => "a socket",
    };

    /// <summary>
    /// Looks at a path without opening it: opening a named pipe waits for a writer forever, and a device such as
    /// /dev/zero never ends. On Linux the kernel's statx answers (links followed); elsewhere a path that exists and
    /// is no folder counts as a regular file.
    /// </summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        var info = new FileInfo(path);
        if (info.Exists) return new FileKind(FileKindName.Regular, info.Length);
        return new FileKind(Directory.Exists(path) ? FileKindName.Directory : FileKindName.Missing, 0);
    }

    const int AtCurrentDirectory = -100;
    const uint WantTypeAndSize = 0x1 | 0x200;
    const int ModeOffset = 28;
    const int SizeOffset = 40;

    // struct statx has one layout on every architecture; its 256 bytes hold the mode at 28 and the size at 40.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static bool statxMissing;

    static bool TryStatx(string path, out FileKind kind)
    {
        kind = default;
        if (statxMissing) return false;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, WantTypeAndSize, buffer) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                const int NoEntry = 2, NotDirectory = 20, LinkLoop = 40, NameTooLong = 36;
                if (error is NoEntry or NotDirectory or LinkLoop or NameTooLong)
                {
                    kind = new FileKind(FileKindName.Missing, 0);
                    return true;
                }
                return false;
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return false;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        long size = (long)BitConverter.ToUInt64(buffer, SizeOffset);
        kind = type switch
        {
            0x8000 => new FileKind(FileKindName.Regular, size),
            0x4000 => new FileKind(FileKindName.Directory, 0),
            0x1000 => new FileKind(FileKindName.NamedPipe, 0),
            0x2000 or 0x6000 => new FileKind(FileKindName.Device, 0),
            _ => new FileKind(FileKindName.Socket, 0),
        };
        return true;
    }
}
