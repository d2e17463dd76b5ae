using System.Globalization;
using System.Text;
using Gloomkeep.Content.Imaging;
using Gloomkeep.Testing;

namespace Gloomkeep.Desktop.Tests;

/// <summary>The level select in the real window: the grid drawn only inside its window while the keys scroll it.</summary>
public sealed class LevelSelectWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-levels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A data folder with consent given, the current level and a record of every level below it.</summary>
    string DataAt(int currentLevel)
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "data"));
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""
            { "PrivacyAccepted": { "type": "int", "value": 1 }, "RateUs": { "type": "int", "value": 1 },
              "CurrentLevel": { "type": "int", "value": {{currentLevel}} } }
            """);
        var levels = new StringBuilder();
        for (int level = 1; level < currentLevel; level++)
            levels.Append(CultureInfo.InvariantCulture,
                $"{(level > 1 ? "," : "")}{{ \"level\": {level}, \"best\": {20 + level}, \"untouched\": {(level % 3 != 0 ? "true" : "false")}, \"withinPar\": {(level % 2 == 0 ? "true" : "false")} }}");
        File.WriteAllText(Path.Combine(data, "data", "LevelRecords.json"), $"{{ \"version\": 1, \"levels\": [ {levels} ] }}");
        return data;
    }

    [Fact]
    public void The_grid_is_cut_to_its_window_so_the_header_stays_as_it_was_while_the_keys_scroll_the_tiles()
    {
        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "after.png");
        // The first Up shows the focus ring, the next four walk it four rows up.
        var run = ChildProcess.Run("Gloomkeep.dll",
            ["--data-dir", DataAt(60), "--size", "540x960", "--script",
                $"wait 3.5; press MainScreen/Levels; wait 1.5; shot {before}; key Up; wait 0.2; key Up; wait 0.2; key Up; wait 0.2; key Up; wait 0.2; key Up; wait 1; shot {after}; quit"],
            TimeSpan.FromMinutes(2));
        Assert.True(run.ExitCode == 0, run.ToString());

        var a = PngImage.Read(before);
        var b = PngImage.Read(after);
        // The window's top edge lies 450 canvas units down, 225 pixels in a 540 × 960 view.
        Assert.True(Band(a, 0, 222).ShareDifferentFrom(Band(b, 0, 222)) < 0.002, "the tiles leaked over the header");
        Assert.True(Band(a, 240, 880).ShareDifferentFrom(Band(b, 240, 880)) > 0.2, "the grid did not scroll");
    }

    static PngImage Band(PngImage image, int top, int bottom)
    {
        int rows = bottom - top;
        var rgba = new byte[image.Width * rows * 4];
        Array.Copy(image.Rgba, top * image.Width * 4, rgba, 0, rgba.Length);
        return new PngImage(image.Width, rows, rgba);
    }
}
