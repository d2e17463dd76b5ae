/*
 * Launches the built game as a child process with various options and scripts, and checks its exit
 * code, its printed text, the files it writes and the pixels of its screenshots. Most tests go
 * through Host, which blocks until the child has ended, and look at the exit code first, so that a
 * failed run shows its own output rather than a missing picture. The watched map test starts the
 * process itself, because it has to edit a file and follow the log while the game runs. The test's
 * files go into a temporary folder that Dispose deletes.
 */
using Gloomkeep.Content.Imaging;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gloomkeep.Testing;

namespace Gloomkeep.Desktop.Tests;

/// <summary>
/// Runs the built host in a real window (test.sh gives these tests a display, under xvfb-run when there is
/// none) and reads back the screenshots it saves.
/// </summary>
public sealed partial class WindowTests : IDisposable
{
    /// <summary>
    /// The limit for a whole child run, start-up included, and for the watched game's quit.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Every run keeps its files in the test's folder unless it names a folder of its own.
    ChildRun Host(params string[] args)
    {
        // A fresh GUID for each run keeps two runs in one test from sharing preferences. Such a
        // run starts without consent, which is why scripts that play the game itself press the
        // privacy screen's Ok first.
        if (!args.Contains("--data-dir")) args = [.. args, "--data-dir", Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N"))];
        return ChildProcess.Run("Gloomkeep.dll", args, Patience);
    }

    /// <summary>
    /// Averages a square of 2 × half + 1 pixels a side: 441 pixels for a half of 10, 121 for 5. The
    /// weights add up to 1, so the result stays on the channels' own scale. The whole square has to
    /// lie inside the picture; around row 940 with a half of 5 it reaches row 945 of 960.
    /// </summary>
    static double Luminance(PngImage image, int centreX, int centreY, int half = 10)
    {
        double sum = 0;
        int count = 0;
        for (int y = centreY - half; y <= centreY + half; y++)
        {
            for (int x = centreX - half; x <= centreX + half; x++)
            {
                var (r, g, b, _) = image.PixelAt(x, y);
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                count++;
            }
        }
        return sum / count;
    }

    [Fact]
    public void The_showcase_saves_a_view_with_its_world_its_light_and_its_interface()
    {
        string file = Path.Combine(folder, "showcase.png");

        var run = Host("--showcase", "--screenshot", file, "--frames", "30", "--size", "540x960");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Read(file);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A view filled with one flat colour would have the right size too, so the count of
        // colours shows that something was drawn.
        Assert.True(image.DistinctColors() > 200, $"{image.DistinctColors()} colours");
        // The survivor's lantern lights the floor below it; the far corner stays in the dark ambient light.
        double lit = Luminance(image, 270, 554), dark = Luminance(image, 49, 37);
        // A ratio, not a difference: with a dark corner of 12 the lit floor has to exceed 30.
        Assert.True(lit > 2.5 * dark, $"lit floor {lit:0.0}, dark floor {dark:0.0}");
        // The title is drawn in the interface's gold.
        bool gold = false;
        // One pixel within 11 levels of (240, 181, 68) in each channel is enough, anywhere in rows
        // 20 to 99 and columns 100 to 439, so the title's exact place does not matter. Both loops
        // stop on a hit, since the next pixel would overwrite it.
        for (int y = 20; y < 100 && !gold; y++)
            for (int x = 100; x < 440 && !gold; x++)
                gold = image.PixelAt(x, y) is var (r, g, b, _) && Math.Abs(r - 0xf0) < 12 && Math.Abs(g - 0xb5) < 12 && Math.Abs(b - 0x44) < 12;
        Assert.True(gold, "no gold title");
    }

    /// <summary>
    /// The view keeps the shape of 540 × 960 inside the window. At 800 × 600 the height is the
    /// limit: 600 × 540 / 960 = 337.5, saved as 338 columns. At 400 × 1000 it is the width: 400 ×
    /// 960 / 540 = 711.1, saved as 711 rows.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("800x600", 338, 600)]
    [InlineData("400x1000", 400, 711)]
    public void The_screenshot_is_the_letterboxed_view_not_the_window(string size, int width, int height)
    {
        string file = Path.Combine(folder, $"view-{size}.png");

        var run = Host("--showcase", "--screenshot", file, "--frames", "3", "--size", size);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Read(file);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void A_script_presses_through_the_interface_and_the_ad_card_covers_the_view()
    {
        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "card.png");

        var run = Host("--showcase", "--size", "540x960", "--script",
            $"wait 1.3; shot {before}; press Canvas/Panel/ShowAd; wait 0.3; shot {after}; quit; shot {Path.Combine(folder, "never.png")}");

        Assert.True(run.ExitCode == 0, run.ToString());
        var plain = PngImage.Read(before);
        var card = PngImage.Read(after);
        Assert.True(card.ShareDifferentFrom(plain) > 0.6, $"{card.ShareDifferentFrom(plain):P0} of the view changed");
        // The script still has a shot to this file after its quit, so the file's absence shows
        // that quit drops the commands behind it.
        Assert.False(File.Exists(Path.Combine(folder, "never.png")));
        // The banner at the bottom of the plain view has loaded by then; the card's backdrop darkens it.
        Assert.True(Luminance(card, 270, 940, 5) < Luminance(plain, 270, 940, 5));
    }

    [Fact]
    public void A_script_that_presses_nothing_fails_with_the_path()
    {
        // The script has no quit, so the exit can only come from the press that found nothing.
        var run = Host("--showcase", "--size", "540x960", "--script", "press Canvas/Nowhere");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Canvas/Nowhere", run.Errors);
    }

    [Fact]
    public void A_scripted_back_key_closes_the_shop_like_a_held_key_does()
    {
        // The screens poll the back key as held; a scripted tap must be seen that way, or the shop stays on top
        // and the settings button below it cannot be found.
        var run = Host("--script",
            "wait 2; press PrivacyScreen/MainPanel/Ok; wait 3; press MainScreen/Shop; wait 1.5; back; wait 1.5; press MainScreen/Settings; wait 0.5; quit");

        // The last press is the real check: a press that finds nothing ends the run with code 1,
        // so 0 means the shop had closed and Settings was within reach.
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void The_game_runs_its_loop_on_a_fresh_data_folder_and_exits_cleanly()
    {
        string data = Path.Combine(folder, "data"), file = Path.Combine(folder, "game.png");

        var run = Host("--data-dir", data, "--frames", "90", "--screenshot", file, "--seed", "3", "--fps");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Read(file);
        // No --size was passed, so this also pins the size of the view the game opens with by
        // default.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 20, $"{image.DistinctColors()} colours");
    }

    [Fact]
    public void The_art_sheet_lays_out_every_painted_picture_and_names_them_in_order()
    {
        // The art folder does not exist yet; the host has to create it.
        string file = Path.Combine(folder, "art", "sheet.png");

        var run = Host("--art-sheet", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        // A name line is told from other output by a digit in its third column, the end of a
        // padded number, and the name starts at the fifth: "  7 lantern" gives "lantern".
        var names = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Length > 4 && char.IsDigit(l[2])).Select(l => l[4..].Trim()).ToList();
        Assert.Equal(Gloomkeep.Content.Art.GameArt.Names.Order(StringComparer.Ordinal), names);
        var sheet = PngImage.Read(file);
        Assert.Equal(10 * 136, sheet.Width);
        // Ten cells of 136 pixels to a row, with the rows rounded up by integer division: 41 names
        // give (41 + 9) / 10 = 5 rows, 680 pixels.
        Assert.Equal((names.Count + 9) / 10 * 136, sheet.Height);
        Assert.True(sheet.DistinctColors() > 1000, $"{sheet.DistinctColors()} colours");
    }

    [Fact]
    public void The_frame_time_figures_are_printed_after_the_bench_frames()
    {
        var run = Host("--showcase", "--bench-frames", "20", "--bench-after", "0");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The times differ from machine to machine, so only the wording, the number of decimals
        // and the count of 20 frames are held fixed. The patterns ask for a dot, so a decimal
        // comma would fail.
        Assert.Matches(@"update: median \d+\.\d\d ms, p95 \d+\.\d\d ms, p99 \d+\.\d\d ms over 20 frames", run.Output);
        Assert.Matches(@"draw: median \d+\.\d\d ms, p95 \d+\.\d\d ms, p99 \d+\.\d\d ms over 20 frames", run.Output);
        Assert.Matches(@"allocated: update \d+ B/frame, draw \d+ B/frame", run.Output);
        Assert.Matches(@"peak memory: \d+\.\d MB resident, \d+\.\d MB now", run.Output);
    }

    [Fact]
    public void The_stages_print_their_times_and_the_slowest_frames_say_what_they_did()
    {
        // Counted from two seconds in: the level is built and its zombies' cones move.
        var run = Host("--data-dir", ConsentedDataFolder("stages"), "--level", "103", "--bench-frames", "30", "--bench-after", "2", "--bench-stages",
            "--step", "0.0166667");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string stage in (string[])["scene", "lightmaps", "light", "shines", "interface", "show"])
            Assert.Matches($@"stage {stage}: median \d+\.\d\d ms, p95 \d+\.\d\d ms, p99 \d+\.\d\d ms", run.Output);
        Assert.Matches(@"processor: median \d+\.\d\d ms, p95 \d+\.\d\d ms, p99 \d+\.\d\d ms a frame", run.Output);
        // The pattern refuses a count of 0: at least one of the 30 counted frames must carry
        // LightBuilt, so the level and the late start of the count matter here.
        Assert.Matches(@"frames with LightBuilt: [1-9]\d*, median \d+\.\d\d ms, processor \d+\.\d\d ms \(without: ", run.Output);
        var slowest = Regex.Matches(run.Output, @"slow frame (\d+): (\d+\.\d) ms \(scene \d+\.\d, lightmaps \d+\.\d, .*\)").ToList();
        Assert.Equal(8, slowest.Count);
        // Slowest first.
        var times = slowest.Select(m => double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Times are printed to one decimal, so ties can occur. They pass, because sorting a list
        // that never rises leaves it unchanged.
        Assert.Equal(times.OrderByDescending(t => t), times);
    }

    [Fact]
    public void Timings_tell_when_the_main_menu_takes_a_press_and_how_long_quitting_took()
    {
        string data = Path.Combine(folder, "timed");
        var run = Host("--timings", "--step", "0.02", "--data-dir", data, "--script", "wait 3; press PrivacyScreen/MainPanel/Ok; wait 4; quit");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"launch: \d+\.\d{3} s from the process's start to a main menu that takes a press", run.Output);
        Assert.Matches(@"quit: \d+\.\d{3} s from the request to the window closed", run.Output);
        // Where the start went, step by step, in the order they came.
        var line = System.Text.RegularExpressions.Regex.Match(run.Output, @"start-up:((?: [a-z-]+ \d+\.\d{3})+) \(s from the process's start\)");
        Assert.True(line.Success, run.ToString());
        // "main 0.120 window 0.310" is split into words and paired off as (main, 0.120) and
        // (window, 0.310). The invariant culture reads the dot as the decimal point wherever the
        // tests run.
        var steps = line.Groups[1].Value.Trim().Split(' ').Chunk(2).Select(p => (Step: p[0], Seconds: double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(["main", "window", "made", "uploaded", "game", "first-frame", "main-scene", "menu"], steps.Select(s => s.Step));
        // Each figure counts from the process's start, not from the step before, so none may be
        // lower than the one ahead of it.
        Assert.Equal(steps.Select(s => s.Seconds).Order(), steps.Select(s => s.Seconds));
        // What the start compiled is kept, for the next start to compile ahead.
        Assert.True(File.Exists(Path.Combine(data, "cache", "startup.jitprofile")), run.ToString());
    }

    [Fact]
    public void A_watched_map_restarts_its_run_on_each_save_and_a_broken_save_leaves_the_game_running_with_the_message()
    {
        // A copy of level 7 with nothing beside it: the game's own tilesets stand in.
        string map = Path.Combine(folder, "7.tmx");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "7.tmx"), map);
        string shot = Path.Combine(folder, "broken.png");
        // The two output handlers run on other threads and hand their lines to the test through
        // this queue.
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Both saves below have to land within the script's wait of 20 s, because its shot is to
        // show the message of the broken one.
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Gloomkeep.dll"), "--data-dir", Path.Combine(folder, "data"), "--ads", "none",
            "--map", map, "--watch", "--script", $"wait 2; press PrivacyScreen/MainPanel/Ok; wait 20; shot {shot}; quit",
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        // Both streams are drained while the host runs, since a full pipe would block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The lines already taken from the queue, kept for the failure messages and for the count
        // of runs at the end.
        var seen = new List<string>();
        string WaitFor(string what, Func<string, bool> match)
        {
            // A wait uses up the lines it passes over, so the calls must follow the order of the
            // log: a line skipped by one wait cannot be found by the next.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (DateTime.UtcNow < deadline)
                if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                {
                    seen.Add(line);
                    if (match(line)) return line;
                }
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            throw new TimeoutException($"No {what} in the host's log:\n{string.Join("\n", seen)}");
        }

        try
        {
            // Run 1 in the log shows that the game has read the map as copied, before the test
            // changes it.
            WaitFor("first run", l => l.Contains("7.tmx: test run 1 as level 7: ", StringComparison.Ordinal));

            // Drag the first key to another open tile and save.
            var level = Gloomkeep.Game.TmxReader.Read("7.tmx", File.ReadAllText(map), Gloomkeep.Testing.AsciiMaps.Sibling);
            var key = level.MarkersOf(Gloomkeep.Game.MarkerKind.Key).First();
            // Index i stands for column i % width and row i / width: in a map 20 wide, 47 is (7,
            // 2). The key's own tile holds a marker and is ruled out with the others, so the key
            // really moves.
            var free = Enumerable.Range(0, level.Width * level.Height).Select(i => (c: i % level.Width, r: i / level.Width))
                .Last(t => !level.IsWall(t.c, t.r) && !level.Markers.Any(m => (m.Column, m.Row) == t));
            // Tiles are 32 pixels wide and the object's y is its tile's bottom edge, hence Row +
            // 1: a key in column 3, row 5 stands at x 96, y 192.
            string from = $"type=\"key\" gid=\"11\" x=\"{key.Column * 32}\" y=\"{(key.Row + 1) * 32}\"";
            string text = File.ReadAllText(map);
            // Replace returns the text unchanged when it finds nothing, so a key written
            // differently has to be caught here and not as a puzzling timeout later.
            Assert.Contains(from, text);
            File.WriteAllText(map, text.Replace(from, $"type=\"key\" gid=\"11\" x=\"{free.c * 32}\" y=\"{(free.r + 1) * 32}\""));
            string second = WaitFor("second run", l => l.Contains("7.tmx: test run 2 as level 7: ", StringComparison.Ordinal));
            // Searched only from "keys at" on, so the same coordinates earlier in the line cannot
            // pass for the key's.
            Assert.Contains($"({free.c}, {free.r})", second[second.IndexOf("keys at", StringComparison.Ordinal)..]);

            // A save that breaks the map: the message is logged and the game goes on.
            File.WriteAllText(map, File.ReadAllText(map).Replace("type=\"door\"", "type=\"gate\""));
            WaitFor("checker's message", l => l.Contains("7.tmx: marker: the object \"gate\" at (", StringComparison.Ordinal));

            Assert.True(process.WaitForExit(Patience), "the host did not quit");
            // The wait with a limit can return before the last lines have reached the handlers.
            // This one also waits for the end of both streams, so the counts below see the whole
            // log.
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{string.Join("\n", seen.Concat(lines))}");
        // The broken save starts no run. A run that ends (the idle hero caught) starts again on the last good map,
        // so from the second run on, every start follows an end.
        var log = seen.Concat(lines).ToList();
        // Starts after the line of run 2, so that its own start is not counted. Two catches and
        // two restarts pass; one more start from the broken save would make 3 against 2. Fewer
        // starts than ends are allowed, as the game may quit just after a run has ended.
        var fromSecond = log.Skip(log.FindIndex(l => l.Contains("7.tmx: test run 2 as level 7: ", StringComparison.Ordinal)) + 1).ToList();
        int starts = fromSecond.Count(l => l.Contains(" as level 7: ", StringComparison.Ordinal));
        int ends = fromSecond.Count(l => l.EndsWith(": caught.", StringComparison.Ordinal) || l.EndsWith(": through the door.", StringComparison.Ordinal));
        Assert.True(starts <= ends, $"{starts} runs started after the second but {ends} ended:\n{string.Join("\n", log)}");

        // The message panel over the level, in the game's red, just below the HUD.
        var image = PngImage.Read(shot);
        var (r, g, b, _) = image.PixelAt(40, 140);
        // Red has to lead both other channels by more than 60, which no grey or white does,
        // however bright.
        Assert.True(r > g + 60 && r > b + 60, $"the panel's corner is ({r}, {g}, {b})");
    }
}
