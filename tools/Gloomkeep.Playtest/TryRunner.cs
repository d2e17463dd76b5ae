namespace Gloomkeep.Playtest;

/// <summary>Plays one try at a level with the bot, headless, until the level is completed, the player dies or time runs out.</summary>
public static class TryRunner
{
    /// <summary>A try that takes longer than this is given up: the bot is stuck, which a player would call unfair too.</summary>
    public const float TimeLimit = 180f;

    /// <param name="finished">With it, the try is recorded; it is told the game and the result once the try is over,
    /// before the game goes (to save the replay: <see cref="HeadlessGame.Recorder"/>).</param>
    public static TryResult Play(int level, int seed, string? mapFolder = null, float timeLimit = TimeLimit, Action<HeadlessGame, Bot, Glimpse>? watch = null,
        Action<HeadlessGame, TryResult>? finished = null)
    {
        using var game = new HeadlessGame(level, seed, mapFolder, record: finished is not null);
        var result = PlayOut(game, level, seed, timeLimit, watch);
        finished?.Invoke(game, result);
        return result;
    }

    static TryResult PlayOut(HeadlessGame game, int level, int seed, float timeLimit, Action<HeadlessGame, Bot, Glimpse>? watch)
    {
        if (!game.WaitForPlayer()) return game.Result();
        game.Step();
        var bot = new Bot(new FloorPlan(game.Runtime.Paths.Grid), level == 1, game.CanTap);
        bool tapped = false;
        while (!game.IsOver && game.PlayTime < timeLimit)
        {
            var glimpse = Glimpse.Take(game.Runtime);
            var tap = glimpse is null ? null : bot.Act(glimpse);
            if (glimpse is not null) watch?.Invoke(game, bot, glimpse);
            // A press needs a frame of release before the next one counts as a new tap.
            if (tap is { } at && !tapped && game.Tap(at)) tapped = true;
            else
            {
                game.Step();
                tapped = false;
            }
        }
        if (game.Errors.Count > 0) throw new PlaytestApp.TryFailedException($"Level {level}, seed {seed}: the game logged an error: {game.Errors[0]}");
        return game.Result();
    }
}
