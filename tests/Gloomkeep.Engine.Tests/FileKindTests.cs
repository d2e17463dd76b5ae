/*
 * Checks that FileKind.Of names what lies at a path, following links to their target. Opening some
 * of these would hang a test: a named pipe waits for a writer, and reading /dev/zero never ends.
 * Each case builds its target in a temporary folder that Dispose removes.
 */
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
            // The named pipe, the device link and the folder are made by OddFile from their
            // description.
            default: OddFile.Make(path, what); break;
        }

        var kind = FileKind.Of(path);

        Assert.Equal(expected, kind.Name);
        // The length is that of the five characters written, also through a link; other kinds
        // report 0.
        Assert.Equal(expected == FileKindName.Regular ? 5 : 0, kind.Length);
    }
}
