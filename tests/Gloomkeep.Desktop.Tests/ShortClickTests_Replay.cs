using System.Diagnostics;
using Gloomkeep.Content.Replays;

namespace Gloomkeep.Desktop.Tests;

// A replay in a real window takes none of the player's input but the back key, which ends it.
public sealed partial class ShortClickTests
{
    [Fact]
    public void A_replay_ignores_the_players_clicks_and_ends_at_the_back_key()
    {
        string replayFile = Path.Combine(AppContext.BaseDirectory, "Replays", "short-run.replay");
        int frames = Replay.Load(replayFile).Frames.Count;

        using var x = XTest.Open();
        using var host = Start("--replay", replayFile, "--size", "540x960");
        try
        {
            var clock = Stopwatch.StartNew();
            (int X, int Y)? window = null;
            while (window is null && clock.Elapsed < TimeSpan.FromSeconds(30) && !host.HasExited)
            {
                Thread.Sleep(100);
                window = x.FindWindow(DesktopHost.WindowTitle);
            }
            Assert.True(window is not null, "The replay's window did not appear.");
            // Into the level, where a click on the ground or an arrow would send the survivor elsewhere; the run is
            // checked against its recording every second, so input that reached it would end the replay there.
            Thread.Sleep(4000);
            x.Press(window.Value.X + 200, window.Value.Y + 650, TimeSpan.FromMilliseconds(300));
            x.TapKey(0xff51); // Left
            Thread.Sleep(2500);
            x.TapKey(0xff1b); // Escape

            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(10)), "The back key did not end the replay.");
            string output = host.StandardOutput.ReadToEnd();
            Assert.True(host.ExitCode == 0, output + host.StandardError.ReadToEnd());
            Assert.Matches($@"^replay: stopped after \d+ of {frames} frames: playing level 2", output);
        }
        finally
        {
            if (!host.HasExited) host.Kill();
            host.WaitForExit();
        }
    }
}
