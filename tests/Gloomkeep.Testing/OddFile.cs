using System.Diagnostics;

namespace Gloomkeep.Testing;

/// <summary>Puts something other than a saved file where one should be: the damaged cases of the file tests.</summary>
public static class OddFile
{
    /// <summary>"named pipe", "link to /dev/zero", "folder" or "over 1 MB" at <paramref name="path"/> (Linux).</summary>
    public static void Make(string path, string what)
    {
        switch (what)
        {
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                if (!File.Exists(path)) throw new InvalidOperationException("mkfifo made no pipe at " + path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "over 1 MB":
                File.WriteAllBytes(path, new byte[(1 << 20) + 1]);
                break;
            default:
                throw new ArgumentException($"No special file is called \"{what}\".", nameof(what));
        }
    }
}
