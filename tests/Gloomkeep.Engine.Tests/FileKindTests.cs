using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class FileKindTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-kinds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("regular", FileKindName.Regular)]
    [InlineData("missing", FileKindName.Missing)]
    [InlineData("named pipe", FileKindName.NamedPipe)]
    [InlineData("link to /dev/zero", FileKindName.Device)]
    [InlineData("folder", FileKindName.Directory)]
    [InlineData("dangling link", FileKindName.Missing)]
    [InlineData("link to a regular file", FileKindName.Regular)]
    public void A_path_is_told_apart_without_being_opened(string what, FileKindName expected)
    {
        string path = Path.Combine(folder, "target");
        string regular = Path.Combine(folder, "regular.txt");
        File.WriteAllText(regular, "12345");
        switch (what)
        {
            case "regular": File.WriteAllText(path, "12345"); break;
            case "missing": break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(folder, "nowhere")); break;
            case "link to a regular file": File.CreateSymbolicLink(path, regular); break;
            default: SpecialFile.Make(path, what); break;
        }

        var kind = FileKind.Of(path);

        Assert.Equal(expected, kind.Name);
        Assert.Equal(expected == FileKindName.Regular ? 5 : 0, kind.Length);
    }
}

public sealed class LogTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("No template is registered\nat \"Prefabs/UI/Nowhere\".");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void The_console_gets_one_line_and_the_log_file_the_stack_trace()
    {
        var ex = Thrown();
        var entry = new LogEntry(LogLevel.Error, "Start of Menu failed: " + Log.Describe(ex), ex);
        var file = new FileLogSink(folder, new ManualClock(new DateTime(2026, 12, 23, 10, 30, 0)));

        string line = Log.ConsoleLine(entry, file.FilePath);
        file.Write(entry);

        Assert.Equal($"[Error] Start of Menu failed: InvalidOperationException: No template is registered at \"Prefabs/UI/Nowhere\". (details in \"{file.FilePath}\")", line);
        string written = File.ReadAllText(file.FilePath);
        Assert.StartsWith("2026-12-23T10:30:00.000Z [Error] Start of Menu failed:", written);
        Assert.Contains(nameof(Thrown), written); // the stack trace
        Assert.EndsWith("\n", written);
    }

    [Fact]
    public void The_log_file_is_rotated_at_its_cap_keeping_one_older_file()
    {
        var file = new FileLogSink(folder);
        File.WriteAllText(file.FilePath, new string('x', (int)FileLogSink.MaxFileBytes - 10) + "\n");

        file.Write(new LogEntry(LogLevel.Info, "after the cap"));

        Assert.Contains("after the cap", File.ReadAllText(file.FilePath));
        Assert.Equal(FileLogSink.MaxFileBytes - 9, new FileInfo(file.RotatedPath).Length);
    }
}
