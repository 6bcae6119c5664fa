using System.Globalization;
using System.Text.RegularExpressions;

namespace Shardkeep.Bench.Processes;

/// <summary>Reads the lines the game's --verbose log (and the bare window) write about start-up and memory.</summary>
public static partial class GameLog
{
    public const string LEVEL_SCENE = "LevelTemplate";

    /// <summary>"first frame drawn 710 ms after the process started": the 710.</summary>
    public static double? FirstFrameMs(string line) =>
        FirstFramePattern().Match(line) is { Success: true } match ? Number(match.Groups[1]) : null;

    /// <summary>"scene MainMenu built in 302 ms, first drawn 789 ms after ...": the build time and the first drawing.</summary>
    public static (double BuiltMs, double DrawnMs)? SceneDrawn(string line, string scene) =>
        ScenePattern().Match(line) is { Success: true } match && match.Groups[1].Value == scene
            ? (Number(match.Groups[2]), Number(match.Groups[3]))
            : null;

    /// <summary>"memory: peak working set 104.3 MiB, peak managed heap 35.8 MiB", in bytes.</summary>
    public static (long WorkingSetBytes, long HeapBytes)? Memory(string line) =>
        MemoryPattern().Match(line) is { Success: true } match
            ? (Mebibytes(match.Groups[1]), Mebibytes(match.Groups[2]))
            : null;

    private static double Number(Group group) => double.Parse(group.Value, CultureInfo.InvariantCulture);

    private static long Mebibytes(Group group) => (long)Math.Round(Number(group) * 1048576);

    [GeneratedRegex(@"first frame drawn (\d+(?:\.\d+)?) ms")]
    private static partial Regex FirstFramePattern();

    [GeneratedRegex(@"scene (\S+) built in (\d+(?:\.\d+)?) ms, first drawn (\d+(?:\.\d+)?) ms")]
    private static partial Regex ScenePattern();

    [GeneratedRegex(@"peak working set (\d+(?:\.\d+)?) MiB, peak managed heap (\d+(?:\.\d+)?) MiB")]
    private static partial Regex MemoryPattern();
}
