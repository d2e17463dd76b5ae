namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Every step of every file write the game makes (a temporary file opened, half and wholly written, renamed,
/// a file deleted, a line appended) is announced here, in order, on the thread that writes. A crash test counts
/// the steps and stops the process at one of them; a failure test throws at one. The game itself never listens.
/// </summary>
public static class WriteSteps
{
    [ThreadStatic] static Action<string>? listener;

    /// <summary>Listens to this thread's write steps until the answer is disposed.</summary>
    public static IDisposable Watch(Action<string> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var previous = listener;
        listener = onStep;
        return new Restore(previous);
    }

    public static void Reached(string step) => listener?.Invoke(step);

    sealed class Restore(Action<string>? previous) : IDisposable
    {
        public void Dispose() => listener = previous;
    }
}
