/*
 * Checks the path of a start measurement from text to table: StartMeasure written to a line and
 * parsed back, then MeasureColumn taking the median of the measured runs and forming the key they
 * are found under. The cases are built in memory, so no benchmark is run.
 */
using Shardkeep.Bench.Processes;

namespace Shardkeep.Bench.Tests.Processes;

public class MeasureTests
{
    /// <summary>
    /// Absent figures must come back as null rather than 0, and the fraction of 12.25 must survive
    /// the text.
    /// </summary>
    public static TheoryData<StartMeasure> Measures => new()
    {
        new StartMeasure(710, 11, 109_367_296, 37_538_611),
        new StartMeasure(12.25, null, null, null),
        new StartMeasure(null, null, 5, null),
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void LineReadsBackAsTheSameMeasure(StartMeasure measure) =>
        Assert.Equal(measure, StartMeasure.Parse(measure.ToLine()));

    /// <summary>
    /// ThrowsAny also accepts exceptions derived from FormatException.
    /// </summary>
    [Theory]
    [InlineData("logged=1;speed=3")]
    [InlineData("logged")]
    [InlineData("logged=one")]
    public void DamagedLineIsRefused(string line) =>
        Assert.ThrowsAny<FormatException>(() => StartMeasure.Parse(line));

    /// <summary>
    /// With three measured, the last three values sort to 1, 2, 3 and give 2; with four, the middle
    /// pair is averaged, (2 + 3) / 2 = 2.5.
    /// </summary>
    [Theory]
    // Warm-up runs come first in the file and are left out.
    [InlineData(new[] { 9000.0, 1, 3, 2 }, 3, 2.0)]
    [InlineData(new[] { 9000.0, 1, 2, 3, 4 }, 4, 2.5)]
    // Fewer runs than measured ones (a file cut short): all of them.
    [InlineData(new[] { 5.0 }, 3, 5.0)]
    [InlineData(new double[0], 3, null)]
    public void MedianIsOfTheMeasuredRunsOnly(double[] logged, int measured, double? expected)
    {
        var runs = logged.Select(value => new StartMeasure(value, null, null, null)).ToArray();
        Assert.Equal(expected, MeasureColumn.MedianOfMeasured(runs, measured, run => run.LoggedMs));
    }

    [Fact]
    public void MedianSkipsRunsWithoutTheFigure()
    {
        StartMeasure[] runs = [new(1, null, 100, null), new(2, null, null, null), new(3, null, 300, null)];
        // The run without a working set is dropped, not counted as 0: 100 and 300 average to 200.
        Assert.Equal(200.0, MeasureColumn.MedianOfMeasured(runs, 3, run => run.PeakWorkingSetBytes));
        Assert.Null(MeasureColumn.MedianOfMeasured(runs, 3, run => run.PeakHeapBytes));
    }

    // BenchmarkDotNet runs a class of its own, in an assembly of its own, made from ours.
    private sealed class GeneratedRunner : HeadlessStartBenchmarks;

    /// <summary>
    /// A derived class must give its base's name, while a benchmark class passed directly keeps its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(typeof(GeneratedRunner), "HeadlessStartBenchmarks.World3Level.Starts")]
    [InlineData(typeof(WindowStartBenchmarks), "WindowStartBenchmarks.World3Level.Starts")]
    public void MeasuresGoUnderTheBenchmarksOwnClass(Type running, string key) =>
        Assert.Equal(key, MeasureColumn.KeyOf(running, "World3Level", "Starts"));
}
