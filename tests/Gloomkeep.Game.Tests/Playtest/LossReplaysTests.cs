using Gloomkeep.Content.Replays;
using Gloomkeep.Playtest;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Playtest;

/// <summary>run --save-replays keeps the replay of each level's first lost try, one file per level, and replay plays it back to the loss.</summary>
public sealed class LossReplaysTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-losses-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A full-size level whose survivor starts between two zombies: every try is lost at once.
    static string[] Deadly()
    {
        var rows = new[] { "#####D#####" }.Concat(Enumerable.Repeat("#.........#", 23)).Append("###########").ToArray();
        rows[9] = "#....K....#";
        rows[19] = "#....0....#";
        rows[20] = "#....H....#";
        rows[21] = "#....0....#";
        return rows;
    }

    [Fact]
    public void The_first_lost_try_of_each_level_is_kept_and_replays_to_the_loss()
    {
        string maps = Directory.CreateDirectory(Path.Combine(folder, "maps")).FullName;
        File.WriteAllText(Path.Combine(maps, "2.tmx"), AsciiMaps.ToTmx("deadly", Deadly()));
        File.WriteAllText(Path.Combine(maps, "crypt.tsx"), AsciiMaps.Tileset);
        string replays = Path.Combine(folder, "replays");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = PlaytestApp.Run(["run", "--levels", "2", "--tries", "3", "--jobs", "1", "--maps", maps, "--save-replays", replays], output, errors);

        // A level never won fails the curve's lowest-level check; the tries themselves all played.
        Assert.True(code == 1 && errors.ToString() == "", errors.ToString());
        Assert.Equal([LossReplays.FileName(2)], Directory.GetFiles(replays).Select(Path.GetFileName));
        var replay = Replay.Load(Path.Combine(replays, LossReplays.FileName(2)));
        // The seed of the run's first try, and the map it was played on.
        Assert.Equal(PlaytestApp.SeedFor(1, 2, 0), replay.Header.Seed);
        Assert.Contains("Levels/2", replay.Header.Maps.Keys);
        Assert.Equal(RunState.Lost, replay.End!.State.Result);

        // The tool plays it back headless and says it ended as recorded.
        var checkOutput = new StringWriter();
        string file = Path.Combine(replays, LossReplays.FileName(2));
        int checkCode = PlaytestApp.Run(["replay", file], checkOutput, errors);
        Assert.True(checkCode == 0, checkOutput.ToString() + errors);
        Assert.Equal($"{file}: {replay.End.State.Outcome}; as recorded\n", checkOutput.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Pooled_seeds_keep_each_seeds_first_loss_in_a_folder_of_its_own()
    {
        string maps = Directory.CreateDirectory(Path.Combine(folder, "maps")).FullName;
        File.WriteAllText(Path.Combine(maps, "2.tmx"), AsciiMaps.ToTmx("deadly", Deadly()));
        File.WriteAllText(Path.Combine(maps, "crypt.tsx"), AsciiMaps.Tileset);
        string replays = Path.Combine(folder, "replays");
        var errors = new StringWriter();

        int code = PlaytestApp.Run(["run", "--levels", "2", "--tries", "2", "--seeds", "3-4", "--jobs", "1", "--maps", maps, "--save-replays", replays], new StringWriter(), errors);

        Assert.True(code == 1 && errors.ToString() == "", errors.ToString());
        Assert.Empty(Directory.GetFiles(replays));
        foreach (int seed in new[] { 3, 4 })
        {
            string file = Path.Combine(replays, $"seed-{seed}", LossReplays.FileName(2));
            Assert.Equal(PlaytestApp.SeedFor(seed, 2, 0), Replay.Load(file).Header.Seed);
        }
    }
}
