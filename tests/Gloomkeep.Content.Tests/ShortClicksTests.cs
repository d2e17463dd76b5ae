/*
 * ShortClicks compares raw counts of presses and releases with what the window library reports,
 * and tells in which frames a click that the library missed has to be played in. Each case is a
 * run of frames fed to one instance in order, since its answer can depend on earlier frames. The
 * frames where it answers true must match the listed ones exactly.
 */
using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Content.Tests;

public sealed class ShortClicksTests
{
    // Each frame: raw presses, raw releases, the library saw it go down, the library holds it; then the frames
    // in which a short click is played in.
    public static TheoryData<string, (int, int, bool, bool)[], int[]> Sequences => new()
    {
        { "a click shorter than a frame", [(0, 0, false, false), (1, 1, false, false), (0, 0, false, false)], [1] },
        { "two short clicks in one frame", [(2, 2, false, false), (0, 0, false, false)], [0, 1] },
        { "a held click seen by both", [(1, 0, true, true), (0, 0, false, true), (0, 1, false, false)], [] },
        { "the library a frame early", [(0, 0, true, true), (1, 0, false, true), (0, 1, false, false)], [] },
        { "the raw press a frame early", [(1, 0, false, false), (0, 0, true, true), (0, 1, false, false)], [] },
        { "a short click the library caught", [(1, 1, true, false), (0, 0, false, false)], [] },
        { "a press the raw source never saw, then a short click", [(0, 0, true, true), (0, 1, false, false), (0, 0, false, false), (0, 0, false, false), (0, 0, false, false), (1, 1, false, false)], [5] },
        { "a raw press that is still held waits for its release", [(1, 0, false, false), (0, 0, false, false), (0, 1, false, false)], [2] },
    };

    /// <summary>
    /// At most one click is played in per frame: two short clicks in frame 0 come out in frames 0
    /// and 1. A raw press still held gives nothing until its release, so a press in frame 0 let go
    /// in frame 2 is played in frame 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_press_and_release_the_window_library_missed_is_played_in_once(string what, (int, int, bool, bool)[] frames, int[] clicks)
    {
        var shortClicks = new ShortClicks();
        var played = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            var (presses, releases, pressed, down) = frames[i];
            if (shortClicks.Frame(presses, releases, pressed, down)) played.Add(i);
        }

        // The case's name and the frames actually played go into the message, as a bare comparison
        // would not tell which sequence failed.
        Assert.True(clicks.SequenceEqual(played), $"{what}: played in frames [{string.Join(", ", played)}]");
    }
}
