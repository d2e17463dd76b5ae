using System.Diagnostics;
using Gloomkeep.Content.Hosting;
using Raylib_cs;

namespace Gloomkeep.Desktop;

/// <summary>
/// What the window shows when the game stopped on an error: a few plain lines in raylib's own font (the game's
/// fonts and pictures may be what failed) saying so and where the crash report is, until a key, a click or the
/// window's close button; a run that ends by itself (frames, a script) shows it for a moment only. A run that
/// asked for a screenshot and never got to take it gets this screen in its place.
/// </summary>
public static class CrashScreen
{
    const double AutomatedSeconds = 1.0;
    const double LongestSeconds = 300;

    public static void Show(string? reportPath, HostOptions options)
    {
        try
        {
            if (!Raylib.IsWindowReady()) return;
            // The error may have come in the middle of a frame, drawing into a cache or a clipped part of the view.
            ViewTarget.Reset();
            string[] lines =
            [
                "Gloomkeep stopped because of an error.",
                "",
                reportPath is null ? "The crash report could not be saved;" : "A crash report was saved to:",
                reportPath ?? "it was printed to the console.",
                "",
                "Press any key or close the window.",
            ];
            Raylib.SetTargetFPS(30);
            while (Raylib.GetKeyPressed() != 0)
            {
                // Keys pressed before the error do not close the message.
            }
            var shown = Stopwatch.StartNew();
            string? shot = options.ScreenshotFile;
            while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < LongestSeconds)
            {
                Draw(lines, shot);
                shot = null;
                if (options.IsAutomated && shown.Elapsed.TotalSeconds >= AutomatedSeconds) break;
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            }
        }
        catch (Exception ex)
        {
            // The window may be what broke; the report is written and the exit code says the rest.
            Console.Error.WriteLine($"The crash message could not be shown: {ex.Message}");
        }
    }

    static void Draw(string[] lines, string? saveTo)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int size = Math.Clamp(width / 28, 10, 28);
        int margin = size;
        var wrapped = lines.SelectMany(line => Wrap(line, size, width - 2 * margin)).ToList();
        int y = Math.Max(margin, (height - wrapped.Count * (size + size / 2)) / 2);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 12, 26, 255));
        for (int i = 0; i < wrapped.Count; i++)
        {
            var color = i == 0 ? new Color(240, 181, 68, 255) : new Color(243, 234, 219, 255);
            Raylib.DrawText(wrapped[i], margin, y, size, color);
            y += size + size / 2;
        }
        // Read before the buffers swap, while the frame is still the one drawn (and drawn out of the batch).
        if (saveTo is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Save(saveTo);
        }
        Raylib.EndDrawing();
    }

    // Words onto lines no wider than the window; a long path is cut where it must.
    static IEnumerable<string> Wrap(string text, int size, int width)
    {
        if (text.Length == 0)
        {
            yield return "";
            yield break;
        }
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, size) <= width || line.Length == 0 && Raylib.MeasureText(word, size) <= width)
            {
                line = next;
                continue;
            }
            if (line.Length > 0) yield return line;
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, size) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], size) > width) cut--;
                yield return line[..cut];
                line = line[cut..];
            }
        }
        if (line.Length > 0) yield return line;
    }

    static void Save(string file)
    {
        string full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
