using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Content.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    static readonly ScreenRect Big = new(1366, 0, 2560, 1440);

    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-placement-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, WindowPlacement, ScreenRect[], WindowPlacement> Fits => new()
    {
        // Where it was, still on a monitor: nothing changes, on either monitor.
        { "on the laptop", At(100, 50, 540, 700), [Laptop, Big], At(100, 50, 540, 700) },
        { "on the big one", At(2000, 200, 540, 960), [Laptop, Big], At(2000, 200, 540, 960) },
        // Mostly off the edge, but enough of the title strip to drag it back by: left alone.
        { "hanging off the right", At(1200, 100, 540, 600), [Laptop], At(1200, 100, 540, 600) },
        // The big monitor was unplugged: onto the laptop, middled, and no taller than it.
        { "monitor gone", At(2000, 200, 540, 960), [Laptop], At(413, 0, 540, 768) },
        // The title strip above the top of every monitor: it could not be grabbed.
        { "above the top", At(100, -200, 540, 600), [Laptop], At(413, 84, 540, 600) },
        // Too little of the strip left on the screen.
        { "only a corner left", At(1300, 700, 540, 600), [Laptop], At(413, 84, 540, 600) },
        // No place remembered: only the size is kept within the largest monitor.
        { "no place", new WindowPlacement { Width = 3000, Height = 2000 }, [Laptop, Big], new WindowPlacement { Width = 2560, Height = 1440 } },
        // No monitors reported: as it was.
        { "no monitors", At(5000, 5000, 540, 960), [], At(5000, 5000, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_brought_back_onto_the_monitors_there_are_now(string why, WindowPlacement placement, ScreenRect[] monitors, WindowPlacement expected)
    {
        Assert.True(expected == placement.FitOnto(monitors), $"{why}: {placement.FitOnto(monitors)}");
    }

    [Fact]
    public void Fullscreen_is_kept_with_the_window_to_come_back_to()
    {
        var placement = At(2000, 200, 540, 960) with { Fullscreen = true };
        Assert.Equal(At(413, 0, 540, 768) with { Fullscreen = true }, placement.FitOnto([Laptop]));
    }

    [Fact]
    public void The_file_sits_beside_the_preferences_and_reads_back_what_was_saved()
    {
        Assert.Equal(Path.Combine(folder, WindowPlacement.FileName), WindowPlacement.PathFor(DataFolders.Portable(folder)));
        Assert.Equal("/cfg/Gloomkeep/window.json", WindowPlacement.PathFor(DataFolders.FromEnvironment(n => n == "XDG_CONFIG_HOME" ? "/cfg" : null)));

        string file = Path.Combine(folder, "deep", WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(file, out string? none));
        Assert.Null(none);

        var saved = At(-30, 12, 700, 1000) with { Fullscreen = true };
        saved.Save(file);
        Assert.Equal(saved, WindowPlacement.Load(file, out string? problem));
        Assert.Null(problem);
        Assert.DoesNotContain("rect", File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "width": 0, "height": 960 }""")]
    [InlineData("""{ "width": 540, "height": 99999 }""")]
    [InlineData("""{ "width": "wide" }""")]
    [InlineData("null")]
    public void A_file_that_does_not_hold_a_window_is_no_placement_and_says_why(string text)
    {
        string file = Path.Combine(folder, WindowPlacement.FileName);
        File.WriteAllText(file, text);

        Assert.Null(WindowPlacement.Load(file, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    static WindowPlacement At(int x, int y, int width, int height) => new() { X = x, Y = y, Width = width, Height = height };
}
