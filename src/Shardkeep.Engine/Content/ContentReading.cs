namespace Shardkeep.Engine.Content;

/// <summary>How content files are read side by side at start-up.</summary>
public static class ContentReading
{
    /// <summary>A few threads: most of the gain, without a thread's memory for every core.</summary>
    public static readonly ParallelOptions Parallelism = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 3) };
}
