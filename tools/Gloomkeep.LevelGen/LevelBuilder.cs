using System.Globalization;
using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.LevelGen.Layouts;

namespace Gloomkeep.LevelGen;

/// <summary>
/// Builds one level from its plan: lays it out in the plan's shape, keeps its largest connected part, places the
/// markers and the art, and keeps an attempt that passes every rule of the checker: the first, or the one the
/// play-testing bot picked among the first few (<see cref="LevelPicks"/>). Attempts are seeded by the level number
/// and the attempt number only, so a level always comes out the same.
/// </summary>
public static class LevelBuilder
{
    public const int MostAttempts = 500;

    /// <summary>A level keeps at least this share of its inside as walkable floor.</summary>
    public const double MinimumFloor = 0.45;

    /// <summary>And has few wall tiles that touch no floor at all (see <see cref="TileGrid.Coverage"/>).</summary>
    public const double MinimumCoverage = 0.88;

    /// <summary>Map properties the generator writes; a designer sets "handmade" in the editor to keep a map.</summary>
    public const string HandmadeProperty = "handmade";
    public const string LayoutProperty = "layout";

    /// <summary>The level as it ships: the candidate <see cref="LevelPicks"/> names for it.</summary>
    public static LevelMap Build(int level) => Build(level, LevelPicks.Shipped.For(level));

    /// <summary>
    /// One of the level's candidates: the attempts that keep every rule, in the order the attempts run, the first
    /// being candidate 0.
    /// </summary>
    public static LevelMap Build(int level, int candidate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(candidate);
        var plan = DifficultyCurve.For(level);
        string name = LevelChecker.FileName(level);
        List<LevelProblem>? lastProblems = null;
        int good = 0;
        for (int attempt = 0; attempt < MostAttempts; attempt++)
        {
            var random = LevelRandom.For(level, attempt);
            var grid = new TileGrid(plan.Width, plan.Height);
            var markers = Lay(grid, random, plan);
            if (markers is null) continue;
            var (floor, walls) = TilePainter.Paint(grid, random, plan.Layout);
            var properties = new[]
            {
                new MapProperty(HandmadeProperty, "bool", "false"),
                new MapProperty(LayoutProperty, "string", plan.Layout.ToString().ToLowerInvariant(), TiledProject.LayoutType),
            };
            var map = new LevelMap(name, plan.Width, plan.Height, floor, walls, markers, properties);
            lastProblems = LevelChecker.CheckMap(map, level);
            if (lastProblems.Count == 0 && good++ == candidate) return map;
        }
        string why = good > 0 ? $"only {good} of its attempts keep every rule, so there is no candidate {candidate}"
            : lastProblems is null ? "no layout had room for everything" : string.Join("; ", lastProblems);
        throw new InvalidOperationException($"Level {level.ToString(CultureInfo.InvariantCulture)} could not be built in {MostAttempts} attempts: {why}");
    }

    static List<MapMarker>? Lay(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        if (plan.Layout == LayoutStyle.Tutorial) return TutorialLayout.Build(grid, random, plan);
        bool built = plan.Layout switch
        {
            LayoutStyle.Rooms => RoomsLayout.Build(grid, random, plan),
            LayoutStyle.Maze => MazeLayout.Build(grid, random, plan),
            LayoutStyle.Halls => HallsLayout.Build(grid, random, plan),
            LayoutStyle.Cross => CrossLayout.Build(grid, random, plan),
            LayoutStyle.Spiral => SpiralLayout.Build(grid, random, plan),
            LayoutStyle.Caves => CavesLayout.Build(grid, random, plan),
            LayoutStyle.Finale => HallsLayout.Build(grid, random, plan, halls: 5, extraGaps: 3),
            _ => throw new ArgumentOutOfRangeException(nameof(plan), plan.Layout, "Unknown layout."),
        };
        if (!built) return null;
        grid.KeepLargestRegion();
        if (grid.OpenCells().Count() < grid.InteriorArea * MinimumFloor || grid.Coverage() < MinimumCoverage) return null;
        return MarkerPlacer.Place(grid, random, plan);
    }
}
