using System.Globalization;
using System.Text;

namespace Shardkeep.Bench.Soak;

/// <summary>The growth table a soak run prints: each figure at the start and the end, and the change.</summary>
public static class SoakReport
{
    public static string Describe(SoakSummary summary, int minutes, int seed, TimeSpan wallTime)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"soak: {minutes} min of play ({summary.Frames} frames), seed {seed}, {summary.Levels} levels ({summary.LevelsWon} won), {summary.Errors} errors, {summary.Exceptions} exceptions, wall time {wallTime.TotalSeconds:0.0} s");
        text.AppendLine(CultureInfo.InvariantCulture, $"{"",-16}{"start",12}{"end",12}{"growth",12}");
        Row(text, "managed heap", summary.Start.ManagedHeapBytes, summary.End.ManagedHeapBytes, Megabytes);
        Row(text, "working set", summary.Start.WorkingSetBytes, summary.End.WorkingSetBytes, Megabytes);
        Row(text, "scene objects", summary.Start.SceneObjects, summary.End.SceneObjects, Count);
        Row(text, "pooled objects", summary.Start.PooledObjects, summary.End.PooledObjects, Count);
        if (summary.PeakWorkingSetBytes is { } peak)
            text.AppendLine(CultureInfo.InvariantCulture, $"{"peak working set",-16}{Megabytes(peak),12}");
        return text.ToString();
    }

    /// <summary>The change from start to end, signed, or "-" if either is missing.</summary>
    public static string Growth(long? start, long? end, Func<long, string> format) =>
        start is { } from && end is { } to ? (to >= from ? "+" : "-") + format(Math.Abs(to - from)) : "-";

    // Megabytes of 10^6 bytes, as the soak figures in the performance notes are given.
    public static string Megabytes(long bytes) => (bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    public static string Count(long count) => count.ToString(CultureInfo.InvariantCulture);

    private static void Row(StringBuilder text, string name, long? start, long? end, Func<long, string> format) =>
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{name,-16}{(start is { } s ? format(s) : "-"),12}{(end is { } e ? format(e) : "-"),12}{Growth(start, end, format),12}");
}
