using System.Diagnostics;
using System.Globalization;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Timing;
using Raylib_cs;

namespace Gloomkeep.Desktop;

// Playing a replay in the window: the recorded frames at the recorded pace (times --replay-speed), the player's
// own input ignored but for the back key, which ends it, and a marker in the corner.
public sealed partial class DesktopHost
{
    const string ReplayMarker = "REPLAY";

    /// <summary>Most recorded frames played between two drawn ones, so a slow window falls behind instead of stalling.</summary>
    const int MostFramesPerDraw = 64;

    static readonly string[] ReplayMarkerTexts = [ReplayMarker + " ×0123456789.,"];

    int ReplayLoop()
    {
        var player = replayPlayer!;
        var replay = player.Replay;
        var clock = Stopwatch.StartNew();
        double last = 0, owed = 0;
        int drawn = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || quitting || BackPressed()) return ReplayStopped(player);
            double now = clock.Elapsed.TotalSeconds;
            // Real time owed to the replay, at its speed; a stall does not make it race to catch up.
            owed = Math.Min(owed + (now - last) * options.ReplaySpeed, GameClock.MaxFrameDelta * MostFramesPerDraw);
            last = now;

            Refit();
            ApplyFrameCap();
            if (!ScriptGoesOn()) return CommandLine.Failure;

            for (int played = 0; played < MostFramesPerDraw; played++)
            {
                // The crash test throws in the host's loop before its frame, as the recorded run did.
                if (replay.Header.Options.CrashTest && player.Played == CrashTestFrame) return ReplayEnded(player, CrashTest.Error());
                if (player.Finished) break;
                var next = replay.Frames[player.Played];
                // Each frame is due after its own (clamped) time; the first ones, with nothing owed yet, play at once.
                double due = Math.Clamp(next.Delta, 0f, GameClock.MaxFrameDelta);
                if (player.Played > 0 && owed < due) break;
                owed -= due;
                float delta = player.BeginFrame();
                try
                {
                    runtime.Step(delta);
                }
                catch (Exception crash)
                {
                    // The recorded run's error, played again: compared, not reported.
                    return ReplayEnded(player, crash);
                }
                if (player.EndFrame() is not null) return ReplayEnded(player, null);
            }

            bool screenshotFrame = drawn + 1 == options.Frames && options.ScreenshotFile is not null;
            Draw(capture: pendingScreenshots.Count > 0 || screenshotFrame);
            drawn++;
            framesRun = player.Played;
            bool shotsSaved = SavePendingScreenshots() && (!screenshotFrame || SaveScreenshot(options.ScreenshotFile!));
            ReleaseCapture();
            if (!shotsSaved) return CommandLine.Failure;
            if (options.Frames is { } limit && drawn >= limit) return ReplayStopped(player);
            if (player.Finished) return ReplayEnded(player, null);
        }
    }

    // The back key ends a replay; nothing else the player does reaches it. The queue of presses keeps a press
    // that went down and up again between two frames.
    static bool BackPressed()
    {
        bool back = false;
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            back |= pressed is (int)KeyboardKey.Escape or (int)KeyboardKey.Backspace;
        if (back) return true;
        for (int pad = 0; pad < MaxPads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight)) return true;
        return false;
    }

    int ReplayStopped(ReplayPlayer player)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: stopped after {player.Played} of {player.Replay.Frames.Count} frames: {player.State.Outcome}"));
        return 0;
    }

    // The outcome line, then whether it is the recorded one: exit 0 when it is, another (4) when the replay went elsewhere.
    int ReplayEnded(ReplayPlayer player, Exception? crash)
    {
        var state = player.State;
        string outcome = crash is null ? state.Outcome : $"crashed at frame {state.Frame.ToString(CultureInfo.InvariantCulture)} ({crash.GetType().Name}: {crash.Message})";
        Console.WriteLine($"replay: {outcome}");
        if (player.CompareEnd(crash) is { } difference)
        {
            Console.WriteLine($"replay: not as recorded: {difference}");
            return CommandLine.ReplayDiffers;
        }
        Console.WriteLine(player.Replay.End is null ? "replay: as recorded (the recording was cut short, so its end is not known)" : "replay: as recorded");
        return 0;
    }

    // A small pill at the left edge, below the level's key counter, above everything the game draws.
    void DrawReplayMarker()
    {
        var font = painter.Fonts.Default;
        string text = options.ReplaySpeed == 1f
            ? ReplayMarker
            : ReplayMarker + " ×" + options.ReplaySpeed.ToString("0.##", CultureInfo.InvariantCulture);
        float em = MathF.Max(10f, view.Width * 0.032f);
        float pad = em * 0.45f;
        float width = painter.TextWidth(font, text, em) + pad * 2;
        float height = font.Metrics.LineHeight(em) + pad;
        float left = em * 0.6f, top = view.Height * 0.895f;
        painter.FillRoundedRect(left, top - height, width, height, height * 0.3f, new Raylib_cs.Color(10, 8, 16, 200));
        painter.Text(font, text, new Vector2(left + pad, top - pad * 0.5f), em, 0, new Gloomkeep.Engine.Core.Color(0.94f, 0.71f, 0.27f, 1f));
    }
}
