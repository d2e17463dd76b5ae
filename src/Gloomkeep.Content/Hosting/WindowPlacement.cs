using System.Text.Json;
using System.Text.Json.Serialization;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Content.Hosting;

/// <summary>A rectangle of the desktop in screen units, origin top-left (as the window system counts).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area two rectangles share, 0 when they do not meet.</summary>
    public long OverlapArea(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was when the game last closed: its windowed position and size (kept while it is fullscreen,
/// so leaving fullscreen gives it back) and whether it was fullscreen. Kept in "window.json" beside the
/// preferences, so a reset of the game's progress leaves it alone; a file that cannot be read is no placement.
/// </summary>
public sealed record WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's title strip must stay on a monitor for it to be reachable.</summary>
    public const int GripHeight = 32;
    public const int GripWidth = 120;

    /// <summary>Top-left corner; null when the window system chose it.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public int Width { get; init; } = HostOptions.DefaultWidth;
    public int Height { get; init; } = HostOptions.DefaultHeight;
    public bool Fullscreen { get; init; }

    [JsonIgnore]
    public ScreenRect? Rect => X is { } x && Y is { } y ? new ScreenRect(x, y, Width, Height) : null;

    /// <summary>The file beside the preferences (the portable folder's root with --data-dir).</summary>
    public static string PathFor(DataFolders folders) =>
        Path.Combine(Path.GetDirectoryName(folders.PreferencesFile) ?? ".", FileName);

    /// <summary>The placement in the file, or null when there is none or it cannot be read (<paramref name="problem"/> says why).</summary>
    public static WindowPlacement? Load(string file, out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(file)) return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllText(file), WindowPlacementJson.Default.WindowPlacement);
            if (placement is null || placement.Width < 1 || placement.Height < 1
                || placement.Width > CommandLine.MaxWindowSide || placement.Height > CommandLine.MaxWindowSide)
            {
                problem = "it does not hold a window size";
                return null;
            }
            return placement;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes the file whole (a crash mid-write leaves the old one); IO errors reach the caller.</summary>
    public void Save(string file)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
    }

    /// <summary>
    /// The placement made to fit the monitors there are now: no larger than the biggest of them, and back on
    /// the one it mostly lay on (or the first) when too little of its title strip would be reachable, as after
    /// a monitor was unplugged or the resolution dropped. A placement without a position keeps none.
    /// </summary>
    public WindowPlacement FitOnto(IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return this;
        int maxWidth = monitors.Max(m => m.Width), maxHeight = monitors.Max(m => m.Height);
        var fitted = this with { Width = Math.Min(Width, maxWidth), Height = Math.Min(Height, maxHeight) };
        if (fitted.Rect is not { } rect) return fitted;

        var grip = new ScreenRect(rect.X, rect.Y, rect.Width, Math.Min(GripHeight, rect.Height));
        long needed = (long)Math.Min(GripWidth, rect.Width) * grip.Height;
        if (monitors.Any(m => m.OverlapArea(grip) >= needed)) return fitted;

        var home = monitors.OrderByDescending(m => m.OverlapArea(rect)).First();
        int width = Math.Min(fitted.Width, home.Width), height = Math.Min(fitted.Height, home.Height);
        return fitted with
        {
            Width = width,
            Height = height,
            X = home.X + (home.Width - width) / 2,
            Y = home.Y + (home.Height - height) / 2,
        };
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
sealed partial class WindowPlacementJson : JsonSerializerContext;
