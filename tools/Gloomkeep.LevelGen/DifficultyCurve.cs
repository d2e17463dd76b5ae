using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.LevelGen;

/// <summary>
/// How each level's contents grow over the run. Keys go from one or two to seven and zombies from one to twelve,
/// each rising along the whole run with a small ramp inside every ten levels; each kind of zombie first appears
/// at its unlock level, as the level's first zombie; freeze pickups come in once chases get hard; every fifth
/// (gift) level is a breather with an extra key and one zombie fewer.
/// </summary>
public static class DifficultyCurve
{
    public const int FirstFreezeLevel = 12;
    public const int MostKeys = 7;
    public const int MostZombies = 12;

    /// <summary>The first levels hold one or two keys, gift or not.</summary>
    public const int EarlyLevels = 10;

    static readonly LayoutStyle[] Shapes = { LayoutStyle.Rooms, LayoutStyle.Maze, LayoutStyle.Halls, LayoutStyle.Cross, LayoutStyle.Spiral, LayoutStyle.Caves };
    static readonly LayoutStyle[] Sequence = BuildSequence();

    public static LevelPlan For(int level)
    {
        if (level < 1 || level > LevelChecker.LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelChecker.LevelCount}.");
        var (width, height) = LevelMap.SizeForLevel(level);
        if (level == 1) return new LevelPlan(1, width, height, LayoutStyle.Tutorial, 2, new[] { 0, 0 }, 0, 0);

        // The plan draws from its own stream so layout attempts never change what a level holds.
        var random = LevelRandom.For(level, -1);
        double run = (level - 1) / (double)(LevelChecker.LevelCount - 1);
        double ramp = ((level - 1) % 10) / 9.0 - 0.5;
        bool gift = level % 5 == 0;

        int keys = (int)Math.Round(1 + 6 * Math.Pow(run, 0.85) + 0.5 * ramp + (random.Unit() - 0.5) * 0.6);
        int zombies = (int)Math.Round(1 + 11 * run + 0.8 * ramp + (random.Unit() - 0.5) * 0.8);
        if (gift)
        {
            keys++;
            zombies--;
        }
        keys = Math.Clamp(keys, 1, level <= EarlyLevels ? 2 : MostKeys);
        zombies = Math.Clamp(zombies, 1, MostZombies);

        int freezes = 0;
        if (level >= FirstFreezeLevel)
            freezes = Math.Min(3, 1 + (zombies >= 8 ? 1 : 0) + (gift ? 1 : 0));

        var layout = Sequence[level];
        double barrelShare = layout switch
        {
            LayoutStyle.Halls => 1.4,
            LayoutStyle.Rooms or LayoutStyle.Cross => 1.0,
            LayoutStyle.Caves => 0.6,
            LayoutStyle.Spiral => 0.5,
            _ => 0.4,
        };
        int barrels = level < 3 ? 0 : (int)Math.Round((2 + 8 * run) * barrelShare * (height > 25 ? 1.2 : 1.0));

        return new LevelPlan(level, width, height, layout, keys, ChooseKinds(level, zombies, random), freezes, barrels);
    }

    static int[] ChooseKinds(int level, int count, LevelRandom random)
    {
        var open = ZombieKinds.All.Where(k => k.UnlockLevel <= level).ToList();
        var kinds = new List<int>();
        if (ZombieKinds.All.FirstOrDefault(k => k.UnlockLevel == level) is { } newcomer) kinds.Add(newcomer.Id);
        while (kinds.Count < count)
        {
            var weights = open.Select(k => Weight(k, level, kinds)).ToArray();
            double pick = random.Unit() * weights.Sum();
            int chosen = 0;
            while (chosen < weights.Length - 1 && (pick -= weights[chosen]) >= 0) chosen++;
            kinds.Add(open[chosen].Id);
        }
        return kinds.ToArray();
    }

    static double Weight(ZombieKind kind, int level, List<int> chosen)
    {
        int age = level - kind.UnlockLevel;
        int already = chosen.Count(k => k == kind.Id);
        // Hounds out-run the player, so only a few at a time; long-sighted watchers crowd corridors quickly.
        if (kind.Id == 5 && already >= 1 + age / 20) return 0;
        if (kind.Id == 3 && already >= 3) return 0;
        if (kind.Id == 0) return level < 30 ? 3 : level < 60 ? 2 : 1;
        return age < 10 ? 3 : 2;
    }

    static LayoutStyle[] BuildSequence()
    {
        // Levels 2 onwards take the six shapes in a fresh order every six levels, never the same shape twice running.
        var sequence = new LayoutStyle[LevelChecker.LevelCount + 1];
        sequence[1] = LayoutStyle.Tutorial;
        var random = new LevelRandom(0x5EED_0F_5A_7E5UL);
        for (int start = 2; start <= LevelChecker.LevelCount; start += Shapes.Length)
        {
            var block = Shapes.ToList();
            random.Shuffle(block);
            if (block[0] == sequence[start - 1]) (block[0], block[^1]) = (block[^1], block[0]);
            for (int i = 0; i < block.Count && start + i <= LevelChecker.LevelCount; i++) sequence[start + i] = block[i];
        }
        return sequence;
    }
}
