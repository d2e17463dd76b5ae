namespace Gloomkeep.Content.Hosting;

/// <summary>
/// Finds the clicks a window library loses: one that reads the button's state once a frame misses a press and
/// release that both fall between two readings (a tap on a touchpad, a remote desktop, a scripted click). A second
/// source that reports every press and release (the display server's raw button events) is compared with what the
/// library saw; a press and its release that the library never saw are a short click, to be played into the next
/// frame. The two sources may see a press a frame apart, either way round, so a press the library saw first
/// cancels a raw press that comes within a few frames, and a raw press waits a few frames for the library.
/// </summary>
public sealed class ShortClicks
{
    /// <summary>How many frames the two sources may disagree about the same press.</summary>
    public const int SkewFrames = 3;

    // Raw presses the library has not seen yet (above 0), or library presses whose raw press has not come yet
    // (below 0), and how many frames the difference has stood.
    int balance;
    int rawReleases;
    int standing;

    /// <summary>
    /// One frame's reading: the raw presses and releases read since the last frame, and whether the library saw
    /// the button go down this frame and holds it down now. Answers true when a short click should be played in.
    /// </summary>
    public bool Frame(int rawPresses, int rawReleasesRead, bool libraryPressed, bool libraryDown)
    {
        if (rawPresses < 0 || rawReleasesRead < 0) throw new ArgumentOutOfRangeException(nameof(rawPresses), "Counts of events are never below zero.");
        int before = balance;
        balance += rawPresses - (libraryPressed ? 1 : 0);
        rawReleases += rawReleasesRead;
        if (balance <= 0) rawReleases = 0;
        standing = balance == before && balance != 0 ? standing + 1 : 0;

        bool click = false;
        if (balance > 0 && rawReleases > 0 && !libraryPressed && !libraryDown)
        {
            balance--;
            rawReleases--;
            click = true;
        }
        // A difference that lasts is not skew: one source missed an event (the window was not focused, say).
        if (standing >= SkewFrames)
        {
            balance = 0;
            rawReleases = 0;
            standing = 0;
        }
        return click;
    }
}
