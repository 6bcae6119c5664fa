namespace Shardkeep.Engine.Persistence;

/// <summary>
/// A tagged-values file that does not follow the format. The message always names the file and
/// the byte offset of the fault: <c>"{file} at byte {offset}: {problem}"</c>.
/// </summary>
public sealed class TaggedValueFormatException : Exception
{
    public TaggedValueFormatException(string file, long offset, string problem)
        : base($"{file} at byte {offset}: {problem}")
    {
        File = file;
        Offset = offset;
        Problem = problem;
    }

    public TaggedValueFormatException(string file, long offset, string problem, Exception innerException)
        : base($"{file} at byte {offset}: {problem}", innerException)
    {
        File = file;
        Offset = offset;
        Problem = problem;
    }

    /// <summary>The file at fault, as given.</summary>
    public string File { get; }

    /// <summary>Where in the file the fault was found, from the start of the file.</summary>
    public long Offset { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
