using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// A column of one <see cref="StartMeasure"/> figure: the median over the measured runs (warm-up
/// runs left out), or "-" where the benchmark does not measure it.
/// </summary>
public sealed class MeasureColumn : IColumn
{
    public static readonly MeasureColumn Logged = new(
        "Logged", "What the program's own log gives for the same moment: ms from the process start (median)",
        measure => measure.LoggedMs, value => value.ToString("0", CultureInfo.InvariantCulture) + " ms");

    public static readonly MeasureColumn Built = new(
        "Built", "The awaited scene's build time, from the log (median)",
        measure => measure.BuiltMs, value => value.ToString("0", CultureInfo.InvariantCulture) + " ms");

    public static readonly MeasureColumn PeakWorkingSet = new(
        "Peak WS", "The process's peak working set (the kernel's high-water mark, read from outside while it ran; median)",
        measure => measure.PeakWorkingSetBytes, Mebibytes);

    public static readonly MeasureColumn PeakHeap = new(
        "Peak heap", "The largest managed heap the program logged after a frame (median)",
        measure => measure.PeakHeapBytes, Mebibytes);

    public static readonly IColumn[] All = [Logged, Built, PeakWorkingSet, PeakHeap];

    private readonly Func<StartMeasure, double?> figure;
    private readonly Func<double, string> format;

    private MeasureColumn(string name, string legend, Func<StartMeasure, double?> figure, Func<double, string> format)
    {
        ColumnName = name;
        Legend = legend;
        this.figure = figure;
        this.format = format;
    }

    public string Id => nameof(MeasureColumn) + "." + ColumnName;

    public string ColumnName { get; }

    public string Legend { get; }

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    /// <summary>
    /// The file name a benchmark's measures go under. BenchmarkDotNet runs a class of its own made
    /// from the benchmark's, so the name is that of the first class of ours in the line. A job given
    /// on the command line runs beside the class's own, so the job is part of the name.
    /// </summary>
    public static string KeyOf(Type benchmarks, string method, string job)
    {
        var ours = benchmarks;
        while (ours.Assembly != typeof(MeasureColumn).Assembly && ours.BaseType is { } parent)
            ours = parent;
        return $"{ours.Name}.{method}.{job}";
    }

    /// <summary>The job this benchmark process runs: BenchmarkDotNet names it on the process's command line.</summary>
    public static string CurrentJob()
    {
        var arguments = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(arguments, "--job");
        return at >= 0 && at + 1 < arguments.Length ? arguments[at + 1] : "";
    }

    /// <summary>
    /// The median figure of the last <paramref name="measured"/> runs: the warm-up and first-call
    /// runs wrote theirs first. Null if none of them has the figure.
    /// </summary>
    public static double? MedianOfMeasured(IReadOnlyList<StartMeasure> runs, int measured, Func<StartMeasure, double?> figure) =>
        Median(runs.Skip(Math.Max(0, runs.Count - measured)).Select(figure).OfType<double>());

    /// <summary>The median of the figures, or null if there are none.</summary>
    public static double? Median(IEnumerable<double> figures)
    {
        var sorted = figures.Order().ToArray();
        if (sorted.Length == 0)
            return null;
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var measured = summary[benchmarkCase]?.AllMeasurements
            .Count(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Actual) ?? 0;
        var runs = MeasureStore.Read(KeyOf(benchmarkCase.Descriptor.Type, benchmarkCase.Descriptor.WorkloadMethod.Name, benchmarkCase.Job.Id));
        return MedianOfMeasured(runs, measured, figure) is { } value ? format(value) : "-";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public override string ToString() => ColumnName;

    private static string Mebibytes(double bytes) => (bytes / 1048576).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
}
