using System.Globalization;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// What one run of a started program measured besides its wall time: the time its own log gives
/// (from the process start), a scene's build time, and its peak working set and managed heap.
/// </summary>
public sealed record StartMeasure(double? LoggedMs, double? BuiltMs, long? PeakWorkingSetBytes, long? PeakHeapBytes)
{
    private static readonly string[] Keys = ["logged", "built", "workingSet", "heap"];

    /// <summary>One line, "logged=710;built=11;workingSet=109367296;heap=", empty for a figure not measured.</summary>
    public string ToLine() => string.Join(';',
        $"{Keys[0]}={Text(LoggedMs)}", $"{Keys[1]}={Text(BuiltMs)}", $"{Keys[2]}={Text(PeakWorkingSetBytes)}", $"{Keys[3]}={Text(PeakHeapBytes)}");

    public static StartMeasure Parse(string line)
    {
        var values = new string?[Keys.Length];
        foreach (var part in line.Split(';'))
        {
            var equals = part.IndexOf('=');
            var index = equals < 0 ? -1 : Array.IndexOf(Keys, part[..equals]);
            if (index < 0)
                throw new FormatException($"not a measure: '{part}' in '{line}'");
            values[index] = part[(equals + 1)..];
        }
        return new StartMeasure(Double(values[0]), Double(values[1]), Long(values[2]), Long(values[3]));
    }

    private static string Text(double? value) => value?.ToString("R", CultureInfo.InvariantCulture) ?? "";

    private static string Text(long? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";

    private static double? Double(string? text) => string.IsNullOrEmpty(text) ? null : double.Parse(text, CultureInfo.InvariantCulture);

    private static long? Long(string? text) => string.IsNullOrEmpty(text) ? null : long.Parse(text, CultureInfo.InvariantCulture);
}
