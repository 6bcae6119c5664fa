namespace Shardkeep.Engine.Content;

/// <summary>
/// Bad content: a file that is missing or does not follow its format. The message always names the
/// file (as given, usually relative to the working directory) and the line: <c>"{file}:{line}: {problem}"</c>.
/// Line 0 means the problem concerns the whole file or directory; the message is then <c>"{file}: {problem}"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string problem)
        : base(Format(file, line, problem))
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public ContentException(string file, int line, string problem, Exception innerException)
        : base(Format(file, line, problem), innerException)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file (or directory) at fault, as given.</summary>
    public string File { get; }

    /// <summary>The 1-based line at fault, or 0 for the whole file.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    private static string Format(string file, int line, string problem) =>
        line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}";
}
