namespace Shardkeep.Bench.Processes;

/// <summary>
/// Carries <see cref="StartMeasure"/>s from the benchmark processes, which BenchmarkDotNet starts
/// apart, to the process that prints the table: one file per benchmark, one line per run.
/// </summary>
public static class MeasureStore
{
    /// <summary>The folder the files go in; the bench's entry point sets it to a new one for each run of the bench.</summary>
    public const string FOLDER_VARIABLE = "SHARDKEEP_BENCH_MEASURES";

    public static string Folder =>
        Environment.GetEnvironmentVariable(FOLDER_VARIABLE) is { Length: > 0 } folder ? folder : Path.Combine(Path.GetTempPath(), "shardkeep-bench-measures");

    public static void Append(string benchmark, StartMeasure measure)
    {
        Directory.CreateDirectory(Folder);
        File.AppendAllLines(FileOf(benchmark), [measure.ToLine()]);
    }

    /// <summary>Every run's measure, in the order they were made (warm-up runs first).</summary>
    public static IReadOnlyList<StartMeasure> Read(string benchmark)
    {
        var file = FileOf(benchmark);
        return File.Exists(file) ? [.. File.ReadLines(file).Where(line => line.Length > 0).Select(StartMeasure.Parse)] : [];
    }

    private static string FileOf(string benchmark) => Path.Combine(Folder, benchmark + ".txt");
}
