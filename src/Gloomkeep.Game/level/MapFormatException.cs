namespace Gloomkeep.Game;

/// <summary>A level map that cannot be used: names the file, the line where known, and what is wrong.</summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
