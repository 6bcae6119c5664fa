/*
 * Checks the soak run's two halves on fixed JSON: SoakSummary.Parse turns the game's summary into
 * figures, and SoakReport turns those into a text table of start, end and growth. The main test
 * follows one summary through both, so a change to the JSON names or to the column widths shows up
 * here.
 */
using Shardkeep.Bench.Soak;

namespace Shardkeep.Bench.Tests.Soak;

public class SoakSummaryTests
{
    // The shape the game's --summary writes, cut to what the soak reads.
    private const string SUMMARY = """
        {
          "frames": 3600, "world": 1, "level": 2, "levelsWon": 1,
          "levels": [ { "world": 1, "level": 1, "outcome": "won", "frames": 1648 }, { "world": 1, "level": 2, "outcome": "left", "frames": 1900 } ],
          "errors": 0, "exceptions": 0,
          "memory": {
            "peakWorkingSetBytes": 158892032,
            "start": { "frame": 1, "managedHeapBytes": 32868976, "workingSetBytes": 107622400, "sceneObjects": 4810, "pooledObjects": 1075 },
            "end": { "frame": 3600, "managedHeapBytes": 43373184, "workingSetBytes": 158105600, "sceneObjects": 4400, "pooledObjects": 1248 }
          }
        }
        """;

    [Fact]
    public void ReportGivesEachFigureAtStartAndEndWithItsGrowth()
    {
        // Levels is the length of the "levels" array and LevelsWon counts its "won" outcomes, so
        // the level that was left adds only to the first.
        var summary = SoakSummary.Parse(SUMMARY);
        Assert.Equal(new MemoryPoint(1, 32_868_976, 107_622_400, 4810, 1075), summary.Start);
        Assert.Equal(new MemoryPoint(3600, 43_373_184, 158_105_600, 4400, 1248), summary.End);
        Assert.Equal((3600L, 2, 1, 158_892_032L), (summary.Frames, summary.Levels, summary.LevelsWon, summary.PeakWorkingSetBytes!.Value));

        var lines = SoakReport.Describe(summary, 2, 7, TimeSpan.FromSeconds(6.6)).Split('\n');
        Assert.StartsWith("soak: 2 min of play (3600 frames), seed 7, 2 levels (1 won), 0 errors, 0 exceptions, wall time 6.6 s", lines[0]);
        // MB here means a million bytes: 43,373,184 − 32,868,976 = 10,504,208, shown as +10.5 MB.
        Assert.Equal(["managed heap", "32.9 MB", "43.4 MB", "+10.5 MB"], Cells(lines, "managed heap"));
        Assert.Equal(["working set", "107.6 MB", "158.1 MB", "+50.5 MB"], Cells(lines, "working set"));
        Assert.Equal(["scene objects", "4810", "4400", "-410"], Cells(lines, "scene objects"));
        Assert.Equal(["pooled objects", "1075", "1248", "+173"], Cells(lines, "pooled objects"));
    }

    /// <summary>
    /// The second row has a memory block but no end point, and is refused too. Throws wants exactly
    /// FormatException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("""{ "frames": 10 }""")]
    [InlineData("""{ "frames": 10, "memory": { "start": { "frame": 1 } } }""")]
    public void SummaryWithoutMemoryIsRefused(string json) =>
        Assert.Throws<FormatException>(() => SoakSummary.Parse(json));

    /// <summary>
    /// Zero growth still carries a plus sign; a missing start gives a dash.
    /// </summary>
    [Theory]
    [InlineData(100L, 250L, "+150")]
    [InlineData(250L, 100L, "-150")]
    [InlineData(100L, 100L, "+0")]
    [InlineData(null, 100L, "-")]
    public void GrowthIsSignedAndMissingWithoutBothEnds(long? start, long? end, string expected) =>
        Assert.Equal(expected, SoakReport.Growth(start, end, SoakReport.Count));

    // The report's columns: a name of 16 characters, then three of 12.
    private static string[] Cells(string[] lines, string name)
    {
        // Single fails the test if no line, or more than one, starts with the name. Splitting on
        // '\n' can leave a '\r', which is trimmed here.
        var line = lines.Single(l => l.StartsWith(name, StringComparison.Ordinal)).TrimEnd('\r');
        // The slices need a line of at least 52 characters; a shorter one throws.
        return [name, line[16..28].Trim(), line[28..40].Trim(), line[40..52].Trim()];
    }
}
