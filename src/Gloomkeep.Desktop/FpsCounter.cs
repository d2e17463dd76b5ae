using System.Globalization;

namespace Gloomkeep.Desktop;

/// <summary>
/// The frame-time counter of the --fps option: a smoothed frame time (each frame moves it a tenth of the way to
/// that frame's real duration), shown as "16.7 ms (60 fps)" in red along the top of the view, its text and
/// strip both 2 % of the view's height.
/// </summary>
public sealed class FpsCounter
{
    public double SmoothedSeconds { get; private set; }

    public void Add(double realFrameSeconds)
    {
        if (double.IsFinite(realFrameSeconds) && realFrameSeconds >= 0) SmoothedSeconds += (realFrameSeconds - SmoothedSeconds) * 0.1;
    }

    public string Text => SmoothedSeconds > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", SmoothedSeconds * 1000, 1 / SmoothedSeconds)
        : "";

    /// <summary>The text size and strip height in view pixels, in whole pixels.</summary>
    public static int TextSizeFor(int viewHeight) => viewHeight * 2 / 100;
}
