using System.Globalization;
using System.Text;

namespace Gloomkeep.Playtest;

/// <summary>
/// Draws a try as the bot sees it, every half second of game time: the maze with the player, the zombies in view
/// (by the way they face, or ! when their light is alarmed), keys, freeze pickups and the door, and what the bot is
/// doing. For a designer who wants to see how a level is lost.
/// </summary>
public sealed class TryPicture(TextWriter output)
{
    const double Every = 0.5;
    double next;
    FloorPlan? plan;

    public void Draw(HeadlessGame game, Bot bot, Glimpse glimpse)
    {
        bot.Explain = true;
        if (glimpse.Time < next) return;
        next = glimpse.Time + Every;
        plan ??= new FloorPlan(game.Runtime.Paths.Grid);
        var rows = new char[plan.Height][];
        for (int y = 0; y < plan.Height; y++)
        {
            rows[y] = new char[plan.Width];
            for (int x = 0; x < plan.Width; x++) rows[y][x] = plan.IsOpen(x, y) ? '.' : '#';
        }
        void Put(Vector2 world, char mark)
        {
            int tile = plan.TileAt(world);
            rows[tile / plan.Width][tile % plan.Width] = mark;
        }
        foreach (var key in glimpse.Keys) Put(key, 'k');
        foreach (var freeze in glimpse.Freezes) Put(freeze, 'f');
        if (glimpse.Door is { } door) Put(door, 'D');
        foreach (var zombie in glimpse.Zombies) Put(zombie.Position, zombie.Alarmed ? '!' : Arrow(zombie.Facing));
        Put(glimpse.Player, '@');

        var text = new StringBuilder();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{game.PlayTime:0.0} s: {bot.Doing}{(glimpse.FreezeLeft > 0 ? $", zombies frozen for {glimpse.FreezeLeft:0.0} s" : "")}, {bot.Explanation}"));
        // Row 0 of the grid is the bottom of the maze; the picture reads from the top.
        for (int y = plan.Height - 1; y >= 0; y--) text.Append("  ").AppendLine(new string(rows[y]));
        output.Write(text);
    }

    static char Arrow(Vector2 facing) =>
        MathF.Abs(facing.X) > MathF.Abs(facing.Y) ? (facing.X > 0 ? '>' : '<') : (facing.Y > 0 ? '^' : 'v');
}
