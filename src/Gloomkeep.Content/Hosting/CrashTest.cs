namespace Gloomkeep.Content.Hosting;

/// <summary>
/// The crash test (--crash-test): the frame loop throws before this frame, late enough that the game and its
/// screens run. A replay of such a run throws the same error at the same frame.
/// </summary>
public static class CrashTest
{
    /// <summary>Frames that run before the error.</summary>
    public const int Frame = 30;

    public static InvalidOperationException Error() => new($"The crash test (--crash-test) stops the game in frame {Frame + 1}.");
}
