using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.LevelGen;

/// <summary>
/// How each level's contents grow over the run. Keys go from one or two to seven and zombies from one to seven,
/// each rising along the whole run with a small ramp inside every ten levels; each kind of zombie first appears
/// at its unlock level, as the level's first zombie; freeze pickups come in once chases get hard; every fifth
/// (gift) level is a breather with the keys of the level before it, one zombie fewer and one freeze more.
/// Layouts loop more, keys sit less in dead ends and zombies start farther off early in the run than late.
/// </summary>
public static class DifficultyCurve
{
    public const int FirstFreezeLevel = 12;
    public const int MostKeys = 7;
    public const int MostZombies = 7;

    /// <summary>Zombies added over the whole run, on top of the first.</summary>
    const double ZombieGrowth = 6.0;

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
        bool gift = Constants.IsGiftLevel(level);

        int keys = (int)Math.Round(1 + 6 * Math.Pow(run, 0.85) + 0.5 * ramp + (random.Unit() - 0.5) * 0.6);
        int zombies = level <= EarlyLevels ? 1 : (int)Math.Round(1 + ZombieGrowth * Math.Pow(run, 1.2) + 0.6 * ramp + (random.Unit() - 0.5) * 0.6);
        keys = Math.Clamp(keys, 1, level <= EarlyLevels ? 2 : MostKeys);
        zombies = Math.Clamp(zombies, 1, MostZombies);
        var layout = Sequence[level];
        // Caverns are seen across and hang together by few passages: one zombie fewer there.
        if (layout == LayoutStyle.Caves && level > EarlyLevels) zombies = Math.Max(1, zombies - 1);
        if (gift)
        {
            // A breather: as many keys as the level before it, one zombie fewer and one more freeze. An extra key
            // as well made late gifts longer to play, and so harder, than their neighbours.
            var before = For(level - 1);
            keys = before.Keys;
            zombies = Math.Max(1, before.Zombies.Count - 1);
        }

        int freezes = 0;
        if (level >= FirstFreezeLevel)
            freezes = Math.Min(3, 1 + (height > 25 ? 1 : 0) + (level >= 90 ? 1 : 0) + (gift ? 1 : 0));

        double barrelShare = layout switch
        {
            LayoutStyle.Halls => 1.4,
            LayoutStyle.Rooms or LayoutStyle.Cross => 1.0,
            LayoutStyle.Caves => 0.6,
            LayoutStyle.Spiral => 0.5,
            _ => 0.4,
        };
        int barrels = level < 3 ? 0 : (int)Math.Round((2 + 8 * run) * barrelShare * (height > 25 ? 1.2 : 1.0));

        // Early levels forgive: loops to run, keys in the open, zombies far off; later ones less and less so.
        double kindness = 1 - run;
        return new LevelPlan(level, width, height, layout, keys, ChooseKinds(level, layout, zombies, random), freezes, barrels,
            Openness: 0.8 + 0.2 * kindness, KeyTraps: 0.5 * run, Guards: 0.3 * run, ZombieDistance: 7f + 2f * (float)kindness);
    }

    static int[] ChooseKinds(int level, LayoutStyle layout, int count, LevelRandom random)
    {
        var open = ZombieKinds.All.Where(k => k.UnlockLevel <= level).ToList();
        var kinds = new List<int>();
        if (ZombieKinds.All.FirstOrDefault(k => k.UnlockLevel == level) is { } newcomer) kinds.Add(newcomer.Id);
        while (kinds.Count < count)
        {
            var weights = open.Select(k => Weight(k, level, layout, kinds)).ToArray();
            double pick = random.Unit() * weights.Sum();
            int chosen = 0;
            while (chosen < weights.Length - 1 && (pick -= weights[chosen]) >= 0) chosen++;
            kinds.Add(open[chosen].Id);
        }
        return kinds.ToArray();
    }

    static double Weight(ZombieKind kind, int level, LayoutStyle layout, List<int> chosen)
    {
        int age = level - kind.UnlockLevel;
        int already = chosen.Count(k => k == kind.Id);
        // The chasers that keep pace with the player (runners) or out-run it (hounds) are what a level dies of:
        // one at a time, and fewer of them than of the rest.
        int most = kind.Id switch
        {
            5 => 1,
            // Caverns hang together by few passages, so a runner's chase there has no loop to be run off round,
            // and a watcher sees across a whole cavern, where no corridor wall cuts its line.
            2 => layout == LayoutStyle.Caves ? 0 : 1,
            3 => layout == LayoutStyle.Caves ? 1 : 2,
            4 => 2,
            _ => MostZombies,
        };
        if (already >= most) return 0;
        if (kind.Id == 0) return level < 30 ? 3 : level < 60 ? 2 : 1.5;
        if (kind.Id is 2 or 5) return 1.5;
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
