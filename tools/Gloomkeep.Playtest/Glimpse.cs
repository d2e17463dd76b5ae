using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>A zombie as the screen shows it: where it stands, where its cone points, its look (so its kind) and whether its light has turned to alarm.</summary>
public sealed record SeenZombie(int Id, Vector2 Position, Vector2 Facing, ZombieKind Kind, bool Alarmed);

/// <summary>
/// One look at the screen: the player, the zombies in view, the keys, the door, the freeze pickups and the
/// freeze countdown on the HUD. Walls and barrels are the level's floor plan (<see cref="FloorPlan"/>). Nothing
/// here comes from a zombie's mind: no states, targets or paths.
/// </summary>
public sealed record Glimpse(
    Vector2 Player,
    IReadOnlyList<SeenZombie> Zombies,
    IReadOnlyList<Vector2> Keys,
    Vector2? Door,
    IReadOnlyList<Vector2> Freezes,
    float FreezeLeft,
    double Time,
    Vector2 ViewCentre,
    Vector2 ViewHalfSize)
{
    /// <summary>True when a world point is on the screen.</summary>
    public bool Shows(Vector2 world) =>
        MathF.Abs(world.X - ViewCentre.X) <= ViewHalfSize.X && MathF.Abs(world.Y - ViewCentre.Y) <= ViewHalfSize.Y;

    /// <summary>Zombies a little outside the view still show their light at its edge.</summary>
    const float ViewMargin = 1.5f;

    public static Glimpse? Take(Runtime runtime)
    {
        var player = PlayerController.Instance?.playerInstance;
        var root = GamePlayManager.instance?.gameplayRoot;
        if (!player.IsAlive() || !root.IsAlive() || runtime.Rendering.MainCamera is not { } camera) return null;
        var view = camera.View;
        var zombies = new List<SeenZombie>();
        var keys = new List<Vector2>();
        var freezes = new List<Vector2>();
        Vector2? door = null;
        foreach (var obj in root.Children)
        {
            if (!obj.IsAlive() || obj.IsMarkedForDestruction) continue;
            var at = Flat(obj.Position);
            if (obj.Tag == "Enemy")
            {
                if (!InView(view, at) || KindOf(obj) is not { } kind) continue;
                var light = obj.Find("Light")?.GetComponent<ConeLight>();
                zombies.Add(new SeenZombie(obj.InstanceId, at, obj.Up, kind, light is not null && light.Color == kind.WarningColor));
            }
            else if (obj.Tag == "Door") door = at;
            else if (obj.GetComponent<Key>() is not null) keys.Add(at);
        }
        // Freeze pickups stand in the level's own tree.
        foreach (var freeze in runtime.FindObjectsOfType<Freeze>())
            if (freeze.Object.IsAlive() && !freeze.Object.IsMarkedForDestruction) freezes.Add(Flat(freeze.Object.Position));
        float freezeLeft = 0f;
        if (GamePlayManager.instance?.txtPower?.Text is { Length: > 0 } countdown
            && float.TryParse(countdown, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.CurrentCulture, out float left))
            freezeLeft = left;
        return new Glimpse(Flat(player.Position), zombies, keys, door, freezes, freezeLeft, runtime.Clock.Time,
            Flat(view.Position), new Vector2(view.HalfWidth, view.HalfHeight));
    }

    /// <summary>A zombie's kind by its look: every kind has its own body picture, and its walk frames extend that name.</summary>
    public static ZombieKind? KindOf(SceneObject zombie)
    {
        if (zombie.GetComponent<SpriteDrawable>()?.Sprite?.Name is not { } sprite) return null;
        foreach (var kind in ZombieKinds.All)
            if (sprite == kind.Sprite || sprite.StartsWith(kind.Sprite + "_", StringComparison.Ordinal)) return kind;
        return null;
    }

    static bool InView(CameraView view, Vector2 at) =>
        MathF.Abs(at.X - view.Position.X) <= view.HalfWidth + ViewMargin && MathF.Abs(at.Y - view.Position.Y) <= view.HalfHeight + ViewMargin;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>The level's walls and barrels as the walk grid holds them, read once the level is built.</summary>
public sealed class FloorPlan
{
    readonly bool[] open;

    public FloorPlan(GridGraph grid)
    {
        Width = grid.Width;
        Height = grid.Depth;
        open = new bool[Width * Height];
        for (int i = 0; i < open.Length; i++) open[i] = grid.IsWalkable(i);
        Origin = Flat(grid.NodePosition(0));
    }

    public int Width { get; }
    public int Height { get; }
    public int Count => open.Length;

    /// <summary>The world position of tile 0 (bottom-left); tiles are one unit apart.</summary>
    public Vector2 Origin { get; }

    public bool IsOpen(int tile) => open[tile];

    public bool IsOpen(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && open[y * Width + x];

    public Vector2 Centre(int tile) => Origin + new Vector2(tile % Width, tile / Width);

    /// <summary>The tile under a world point, clamped to the grid.</summary>
    public int TileAt(Vector2 world)
    {
        int x = Math.Clamp((int)MathF.Round(world.X - Origin.X), 0, Width - 1);
        int y = Math.Clamp((int)MathF.Round(world.Y - Origin.Y), 0, Height - 1);
        return y * Width + x;
    }

    /// <summary>The open tile nearest to a world point (the point's own tile when open).</summary>
    public int OpenTileNear(Vector2 world)
    {
        int tile = TileAt(world);
        if (open[tile]) return tile;
        int best = tile;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < open.Length; i++)
        {
            if (!open[i]) continue;
            float d = Vector2.DistanceSquared(Centre(i), world);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
