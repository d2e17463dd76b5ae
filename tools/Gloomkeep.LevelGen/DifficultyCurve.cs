using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.LevelGen;

/// <summary>
/// How each level's contents grow over the run. The first ten levels are written out one by one, each adding one
/// idea to the level before. From there keys go from two to seven and the zombies' menace (what each kind weighs
/// on a level, <see cref="Menace"/>) rises smoothly to the end, filled with a mix of the kinds open by then; each
/// kind first comes alone, then beside one kind the player knows, and only then in the mixes. Every fifth (gift)
/// level is a breather: the level before it without its most menacing zombies, and one freeze more. The last
/// level is the finale: every kind once, in a crypt of its own.
/// </summary>
public static class DifficultyCurve
{
    public const int FirstFreezeLevel = 12;
    public const int MostKeys = 7;
    public const int MostZombies = 7;

    /// <summary>The levels written out one by one: one or two keys each.</summary>
    public const int EarlyLevels = 10;

    public const int FinaleLevel = LevelChecker.LevelCount;

    /// <summary>How many levels after its first a kind keeps to one companion kind.</summary>
    public const int CompanyLevels = LevelChecker.DebutCompanyLevels;

    /// <summary>
    /// A gift level is the level before it with at least this much menace taken out, or this share of it; early in
    /// the run, where nearly every level is won, a breather has to be won nearly always, so half of it goes there.
    /// </summary>
    const double GiftRelief = 1.0;
    const double GiftReliefShare = 0.3;
    const double EarlyGiftReliefShare = 0.5;
    const int EarlyGiftsUpTo = 40;

    /// <summary>What one zombie of each kind weighs on a level, a shambler counting one; measured with the play-testing bot.</summary>
    public static double Menace(int kind) => kind switch
    {
        0 => 1.0,
        1 => 1.0,
        2 => 0.9,
        3 => 1.2,
        4 => 0.8,
        5 => 1.2,
        _ => 1.0,
    };

    /// <summary>
    /// The most of a kind one level holds: the chasers that out-run or keep pace with the player come one at a time,
    /// and so do watchers where nothing breaks their long sight across the floor (halls, caves).
    /// </summary>
    static int MostOf(int kind, LayoutStyle layout) => kind switch
    {
        0 => MostZombies,
        1 => 3,
        2 => 1,
        3 => layout is LayoutStyle.Halls or LayoutStyle.Caves ? 1 : 2,
        4 => 2,
        5 => 1,
        _ => 0,
    };

    /// <summary>The menace of the mixed levels at points along the run, between which it rises in straight lines.</summary>
    static readonly (int Level, double Menace)[] MenaceCurve =
    {
        (11, 2.0), (20, 2.2), (30, 2.6), (40, 2.8), (50, 3.0), (60, 3.5), (61, 4.1), (70, 4.3), (80, 4.4), (90, 4.5), (100, 4.7), (110, 4.9), (119, 5.1),
    };

    /// <summary>
    /// How much of the curve's menace a layout takes, as the bot found them: a shape whose chases are easier to run
    /// off (spirals and mazes knocked through into loops) holds more; caves and halls, where sight carries far, and
    /// crosses, whose arms are long open lines, a little less.
    /// </summary>
    static double ShapeShare(LayoutStyle layout) => layout switch
    {
        LayoutStyle.Spiral => 1.35,
        LayoutStyle.Maze => 1.15,
        LayoutStyle.Caves or LayoutStyle.Cross => 0.9,
        LayoutStyle.Halls => 0.95,
        _ => 1.0,
    };

    sealed record Early(LayoutStyle Layout, int Keys, int[] Zombies, Idea Idea, double Openness, double KeyTraps);

    /// <summary>Levels 2 to 10, each with one idea more than the level before.</summary>
    static readonly Dictionary<int, Early> EarlyPlans = new()
    {
        [2] = new(LayoutStyle.Rooms, 1, new[] { 0 }, Idea.Loop, 1.0, 0.0),
        [3] = new(LayoutStyle.Halls, 1, new[] { 0 }, Idea.Cover, 0.8, 0.0),
        [4] = new(LayoutStyle.Cross, 2, new[] { 0 }, Idea.SecondKey, 1.0, 0.0),
        [5] = new(LayoutStyle.Spiral, 2, new[] { 0 }, Idea.ShortCut, 1.0, 0.0),
        [6] = new(LayoutStyle.Caves, 2, new[] { 1 }, Idea.Newcomer, 0.8, 0.0),
        [7] = new(LayoutStyle.Rooms, 2, new[] { 1, 0 }, Idea.TwoKinds, 1.0, 0.0),
        [8] = new(LayoutStyle.Maze, 2, new[] { 1, 0 }, Idea.KeyInDeadEnd, 0.2, 1.0),
        [9] = new(LayoutStyle.Halls, 2, new[] { 1 }, Idea.OpenFloor, 0.8, 0.0),
        [10] = new(LayoutStyle.Cross, 2, new[] { 0 }, Idea.DeadEnd, 1.0, 0.0),
    };

    static readonly LayoutStyle[] Shapes = { LayoutStyle.Rooms, LayoutStyle.Maze, LayoutStyle.Halls, LayoutStyle.Cross, LayoutStyle.Spiral, LayoutStyle.Caves };
    static readonly LayoutStyle[] Sequence = BuildSequence();

    public static LevelPlan For(int level)
    {
        if (level < 1 || level > LevelChecker.LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelChecker.LevelCount}.");
        var (width, height) = LevelMap.SizeForLevel(level);
        if (level == 1) return new LevelPlan(1, width, height, LayoutStyle.Tutorial, 2, new[] { 0, 0 }, 0, 0);

        double run = Run(level);
        // Early levels forgive: loops to run, keys in the open, zombies far off; later ones less and less so.
        double kindness = 1 - run;
        var layout = Sequence[level];
        int freezes = level < FirstFreezeLevel ? 0 : Math.Min(3, 1 + (height > 25 ? 1 : 0) + (level >= 90 ? 1 : 0) + (Constants.IsGiftLevel(level) ? 1 : 0));
        if (level == FinaleLevel) freezes = 3;
        var plan = new LevelPlan(level, width, height, layout, Keys(level), Kinds(level), freezes, Barrels(level, layout, height),
            Openness: 0.8 + 0.2 * kindness, KeyTraps: 0.5 * run, ZombieDistance: 7f + 2f * (float)kindness);
        if (EarlyPlans.TryGetValue(level, out var early))
            plan = plan with
            {
                Keys = early.Keys, Zombies = early.Zombies, Idea = early.Idea, Openness = early.Openness, KeyTraps = early.KeyTraps,
                Barrels = early.Idea == Idea.OpenFloor ? 0 : plan.Barrels,
            };
        return plan;
    }

    /// <summary>How far through the run a level lies, from 0 (level 1) to 1 (the last).</summary>
    static double Run(int level) => (level - 1) / (double)(LevelChecker.LevelCount - 1);

    /// <summary>How far through the mixed levels (after the written-out ones) a level lies, from 0 to 1.</summary>
    static double Late(int level) => Math.Clamp((level - EarlyLevels - 1) / (double)(LevelChecker.LevelCount - EarlyLevels - 2), 0, 1);

    static int Keys(int level)
    {
        if (EarlyPlans.TryGetValue(level, out var early)) return early.Keys;
        // The finale is a gift level: all the kinds, and a key fewer than the levels before it.
        if (level == FinaleLevel) return MostKeys - 1;
        // A breather right after a newcomer's lone first level brings back a zombie the player knows, so it takes a key away.
        if (Constants.IsGiftLevel(level) && IsDebut(level - 1)) return Math.Max(1, Keys(level - 1) - 1);
        if (Constants.IsGiftLevel(level) && !IsDebut(level)) return Keys(level - 1);
        int keys = (int)Math.Round(2 + (MostKeys - 2) * Math.Pow(Late(level), 0.9));
        if (IsDebut(level)) keys = Math.Min(keys, LevelChecker.DebutMostKeys);
        return Math.Clamp(keys, 1, MostKeys);
    }

    /// <summary>The menace a level's zombies add up to (before a gift's relief).</summary>
    public static double MenaceFor(int level)
    {
        if (EarlyPlans.TryGetValue(level, out var early)) return early.Zombies.Sum(Menace);
        int next = Array.FindIndex(MenaceCurve, p => p.Level >= level);
        if (next <= 0) return MenaceCurve[next < 0 ? ^1 : 0].Menace * ShapeShare(Sequence[level]);
        var (from, to) = (MenaceCurve[next - 1], MenaceCurve[next]);
        double menace = from.Menace + (to.Menace - from.Menace) * (level - from.Level) / (to.Level - from.Level);
        return menace * ShapeShare(Sequence[level]);
    }

    static bool IsDebut(int level) => ZombieKinds.All.Any(k => k.UnlockLevel == level && k.UnlockLevel > 1);

    /// <summary>The kind that came most lately within the company levels before this one, if any.</summary>
    static ZombieKind? Newcomer(int level) =>
        ZombieKinds.All.FirstOrDefault(k => k.UnlockLevel > 1 && level > k.UnlockLevel && level <= k.UnlockLevel + CompanyLevels);

    static int[] Kinds(int level)
    {
        if (EarlyPlans.TryGetValue(level, out var early)) return early.Zombies;
        if (level == FinaleLevel) return ZombieKinds.All.Select(k => k.Id).Reverse().ToArray();
        if (ZombieKinds.All.FirstOrDefault(k => k.UnlockLevel == level) is { } debut) return new[] { debut.Id };
        // The plan draws from its own stream so layout attempts never change what a level holds.
        var random = LevelRandom.For(level, -1);
        bool gift = Constants.IsGiftLevel(level);
        if (Newcomer(level) is { } newcomer)
        {
            // A gift so soon after a newcomer is the newcomer and one zombie the player knows.
            double budget = gift ? Menace(newcomer.Id) + 0.1 : MenaceFor(level);
            return WithCompany(level, newcomer, budget, random);
        }
        if (gift)
        {
            // The level before, its most menacing zombies taken out.
            var before = Kinds(level - 1).ToList();
            double share = level <= EarlyGiftsUpTo ? EarlyGiftReliefShare : GiftReliefShare;
            double target = before.Sum(Menace) - Math.Max(GiftRelief, share * before.Sum(Menace));
            while (before.Count > 1 && before.Sum(Menace) > target + 0.3)
                before.Remove(before.OrderByDescending(Menace).ThenBy(k => k).First());
            return before.OrderByDescending(k => ZombieKinds.All[k].UnlockLevel).ToArray();
        }
        return Mix(level, MenaceFor(level), random);
    }

    /// <summary>The newcomer once and, for the rest of the menace, one kind the player knows (the one before it most often).</summary>
    static int[] WithCompany(int level, ZombieKind newcomer, double budget, LevelRandom random)
    {
        var known = ZombieKinds.All.Where(k => k.UnlockLevel < newcomer.UnlockLevel).ToList();
        // A breather right after the newcomer's first level gives it the mildest company.
        var companion = Constants.IsGiftLevel(level) ? known[0] : random.Chance(0.6) ? known[^1] : random.Pick(known);
        var kinds = new List<int> { newcomer.Id };
        double left = budget - Menace(newcomer.Id);
        while (kinds.Count < MostZombies && kinds.Count(k => k == companion.Id) < MostOf(companion.Id, Sequence[level]) && (kinds.Count == 1 || left >= Menace(companion.Id) * 0.6))
        {
            kinds.Add(companion.Id);
            left -= Menace(companion.Id);
        }
        return kinds.ToArray();
    }

    /// <summary>Zombies of the open kinds, the newer ones more often, until their menace reaches the budget.</summary>
    static int[] Mix(int level, double budget, LevelRandom random)
    {
        var open = ZombieKinds.All.Where(k => k.UnlockLevel <= level).ToList();
        var kinds = new List<int>();
        double left = budget;
        while (kinds.Count < MostZombies)
        {
            var fits = open.Where(k => kinds.Count(c => c == k.Id) < MostOf(k.Id, Sequence[level]) && Menace(k.Id) <= left + 0.4).ToList();
            if (fits.Count == 0) break;
            var weights = fits.Select(k => Preference(k, level, kinds)).ToArray();
            double pick = random.Unit() * weights.Sum();
            int chosen = 0;
            while (chosen < weights.Length - 1 && (pick -= weights[chosen]) >= 0) chosen++;
            kinds.Add(fits[chosen].Id);
            left -= Menace(fits[chosen].Id);
        }
        return kinds.OrderByDescending(k => ZombieKinds.All[k].UnlockLevel).ToArray();
    }

    static double Preference(ZombieKind kind, int level, List<int> chosen)
    {
        int age = level - kind.UnlockLevel;
        // A kind not yet in the level is welcome: mixes should mix.
        double fresh = chosen.Contains(kind.Id) ? 0.6 : 1.0;
        double weight = kind.Id == 0 ? (level < 40 ? 2.5 : 1.5) : age < 20 ? 2.5 : 1.8;
        return weight * fresh;
    }

    static int Barrels(int level, LayoutStyle layout, int height)
    {
        if (level < 3) return 0;
        double share = layout switch
        {
            LayoutStyle.Halls => 1.4,
            LayoutStyle.Rooms or LayoutStyle.Cross => 1.0,
            LayoutStyle.Caves => 0.6,
            LayoutStyle.Spiral => 0.5,
            _ => 0.4,
        };
        return (int)Math.Round((2 + 8 * Run(level)) * share * (height > 25 ? 1.2 : 1.0));
    }

    /// <summary>The stretch of the run over which the shapes are dealt out evenly.</summary>
    const int ShapeBand = 20;

    static LayoutStyle[] BuildSequence()
    {
        // The written-out levels keep their own shapes. From there each band of twenty levels (the rest of the
        // first band, then every twenty) deals the six shapes out evenly: each as often as another (give or take
        // one), in both halves of the band, never the same shape twice running, and the band's easy levels each in a
        // shape of its own, so no shape's levels come out easier or harder than the rest for where they fall. The
        // last level is the finale's own.
        var sequence = new LayoutStyle[LevelChecker.LevelCount + 1];
        sequence[1] = LayoutStyle.Tutorial;
        foreach (var (level, early) in EarlyPlans) sequence[level] = early.Layout;
        sequence[FinaleLevel] = LayoutStyle.Finale;
        for (int first = EarlyLevels + 1; first < FinaleLevel; )
        {
            int last = Math.Min(FinaleLevel - 1, (first - 1) / ShapeBand * ShapeBand + ShapeBand);
            // Each band deals from a stream of its own, so a change to one band's deal leaves the others as they were.
            DealBand(sequence, first, last, new LevelRandom(0x5EED_0F_5A_7E5UL ^ ((ulong)first * 0x9E3779B97F4A7C15UL)));
            first = last + 1;
        }
        return sequence;
    }

    static void DealBand(LayoutStyle[] sequence, int first, int last, LevelRandom random)
    {
        int count = last - first + 1, middle = (first - 1) / ShapeBand * ShapeBand + ShapeBand / 2;
        for (int deal = 0; deal < 100_000; deal++)
        {
            var shapes = Shapes.ToList();
            random.Shuffle(shapes);
            var hand = Enumerable.Range(0, count).Select(i => shapes[i % shapes.Count]).ToList();
            random.Shuffle(hand);
            bool fair = true;
            for (int i = 0; i < count && fair; i++)
                if (hand[i] == (i == 0 ? sequence[first - 1] : hand[i - 1])) fair = false;
            // The easy levels of the band (gift levels, and a kind's lone first level) each in a shape of its own.
            var easy = Enumerable.Range(0, count).Where(i => Constants.IsGiftLevel(first + i) || IsDebut(first + i)).Select(i => hand[i]).ToList();
            if (easy.Distinct().Count() != easy.Count) fair = false;
            if (count >= ShapeBand - 1)
                foreach (var shape in Shapes)
                {
                    var at = Enumerable.Range(0, count).Where(i => hand[i] == shape).Select(i => first + i).ToList();
                    if (!at.Any(l => l <= middle) || !at.Any(l => l > middle)) fair = false;
                }
            if (!fair) continue;
            for (int i = 0; i < count; i++) sequence[first + i] = hand[i];
            return;
        }
        throw new InvalidOperationException($"No fair deal of the shapes for levels {first} to {last}.");
    }
}
