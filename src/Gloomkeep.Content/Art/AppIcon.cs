using static Gloomkeep.Content.Art.Brushes;

namespace Gloomkeep.Content.Art;

/// <summary>
/// The game's icon for the window, the task bar and the desktop entry: the emblem (the crypt door, its glowing
/// keyhole and the key) on a rounded night-blue tile with a gold rim, its light painted in, so it stands on any
/// desktop without the game's own lighting. Painted at each size it is shown at, so small ones stay crisp.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window is given; window managers pick the nearest.</summary>
    public static readonly IReadOnlyList<int> WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The size shipped as a PNG beside the game (desktop entries scale it down).</summary>
    public const int FileSize = 256;

    /// <exception cref="ArgumentOutOfRangeException">Below 8 pixels there is nothing to paint.</exception>
    public static ArtImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var r = new Raster(size, size);
        var tile = Shapes.Box(0f, 0f, 0.94f, 0.94f, 0.34f);
        r.Fill(tile, Vertical(0.9f, Hex("#34274f"), -0.9f, Hex("#0c0912")));
        r.Fill(tile.Outline(0.045f), Vertical(0.9f, Hex("#ffe08a"), -0.9f, Hex("#a9681a")), softness: 1.5f / size);
        // The emblem is drawn a little smaller than the tile, in its own picture, then laid over it.
        var emblem = new Raster(size, size, halfWidth: 1.22f);
        GameArt.PaintEmblem(emblem, emblem);
        r.Stamp(emblem);
        return r.ToImage();
    }
}
