/*
 * Checks how GameLog reads figures out of single lines of the game's log: the first frame, a
 * scene's first drawing and the memory use. Each theory hands one line of text to one reader and
 * compares the numbers that come back, so no game process is started. A line of another kind must
 * give null, not an error.
 */
using Shardkeep.Bench.Processes;

namespace Shardkeep.Bench.Tests.Processes;

public class GameLogTests
{
    /// <summary>
    /// The Intro line ends in the same words as a first-frame line, so a reader that matched only
    /// that ending would wrongly return 715.
    /// </summary>
    [Theory]
    [InlineData("[Info] first frame drawn 710 ms after the process started", 710.0)]
    [InlineData("first frame drawn 373 ms after the process started", 373.0)]
    [InlineData("first frame drawn 12.5 ms after the process started", 12.5)]
    [InlineData("[Info] scene Intro built in 11 ms, first drawn 715 ms after the process started", null)]
    [InlineData("[Info] memory: peak working set 104.3 MiB, peak managed heap 35.8 MiB", null)]
    public void FirstFrameIsReadOnlyFromItsOwnLine(string line, double? expected) =>
        Assert.Equal(expected, GameLog.FirstFrameMs(line));

    [Theory]
    [InlineData("[Info] scene MainMenu built in 302 ms, first drawn 789 ms after the process started", "MainMenu", 302.0, 789.0)]
    [InlineData("[Info] scene LevelTemplate built in 62 ms, first drawn 882 ms after the process started", "LevelTemplate", 62.0, 882.0)]
    // Another scene's line, or a scene whose name only begins the same, is not the one awaited.
    [InlineData("[Info] scene Intro built in 11 ms, first drawn 715 ms after the process started", "MainMenu", null, null)]
    [InlineData("[Info] scene MainMenuSettings built in 5 ms, first drawn 900 ms after the process started", "MainMenu", null, null)]
    [InlineData("[Info] first frame drawn 710 ms after the process started", "MainMenu", null, null)]
    public void SceneLineGivesBuildAndFirstDrawing(string line, string scene, double? built, double? drawn)
    {
        // A null result and the ?. below give null for both figures, which is what the rows that
        // must not match expect.
        var found = GameLog.SceneDrawn(line, scene);
        Assert.Equal(built, found?.BuiltMs);
        Assert.Equal(drawn, found?.DrawnMs);
    }

    [Theory]
    [InlineData("[Info] memory: peak working set 104.3 MiB, peak managed heap 35.8 MiB", 109366477L, 37539021L)]
    [InlineData("memory: peak working set 99 MiB, peak managed heap 0.1 MiB", 103809024L, 104858L)]
    [InlineData("[Info] audio: 40 clips in 1375 ms (36 rendered, 3 from the disk cache)", null, null)]
    public void MemoryLineGivesBytes(string line, long? workingSet, long? heap)
    {
        // The log prints MiB and the reader returns bytes, rounded to the nearest: 104.3 ×
        // 1,048,576 = 109,366,476.8 becomes 109366477.
        var found = GameLog.Memory(line);
        Assert.Equal(workingSet, found?.WorkingSetBytes);
        Assert.Equal(heap, found?.HeapBytes);
    }
}
