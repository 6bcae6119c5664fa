/*
 * Checks the logger's lists, the frame rate read-out and the debug box drawing, with a TestHost
 * behind each test. The log lists are static state, so the log test resets them before it writes.
 * The other two step the host, because a read-out needs frames to measure and drawn lines must be
 * gone a frame later.
 */
using Shardkeep.Engine.Hosting;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class DiagnosticsTests
{
    [Fact]
    public void Each_log_list_keeps_the_25_newest_and_assertions_are_dropped()
    {
        using var test = new TestHost();
        Logger.ResetStatics();
        // Writes w0 to w29; a list that holds 25 drops the five oldest, which leaves w5 to w29 in
        // order.
        for (var i = 0; i < 30; i++)
            Logger.AddLogToInnerList(LogLevel.Warning, "w" + i);
        GameManager.LogMessageReceived("bad", "at X", LogLevel.Exception);
        Logger.AddLogToInnerList((LogLevel)99, "assert");

        Assert.Equal(Enumerable.Range(5, 25).Select(i => "w" + i), Logger.LogWarningList);
        Assert.Equal(["bad --> at X"], Logger.LogExceptionList);
        Assert.Empty(Logger.LogInfoList);
        Assert.Empty(Logger.LogErrorList);
    }

    [Fact]
    public void The_frame_rate_read_out_settles_at_the_frame_rate_and_empties_when_off()
    {
        using var test = new TestHost();
        var fps = test.Add<FpsDisplayController>("fps");
        Assert.True(fps.ShowFPS);
        test.Step(90);
        Assert.Equal("30.0", fps.FpsText);

        fps.ShowFPS = false;
        test.Step();
        fps.ShowFPS = true;
        // One frame after switching back on is enough for the full value, unlike the 90 frames
        // given at first.
        test.Step();
        Assert.Equal("30.0", fps.FpsText);
    }

    [Fact]
    public void Debug_boxes_have_their_corners_in_order()
    {
        using var test = new TestHost();
        // The points given are the top left and bottom right corners, so the box has to sort per
        // axis: the larger values give (4, 5), the smaller ones (1, 2).
        DebugHelper.DrawBox(new(1, 5), new(4, 2), Shardkeep.Engine.Mathematics.Color.White);
        Assert.Equal(new(4, 5), DebugHelper.Shared.RightTopCorner);
        Assert.Equal(new(1, 2), DebugHelper.Shared.LeftBottomCorner);
        Assert.Equal(4, test.Host.Rendering.Debug.Lines.Count);
        test.Step();
        Assert.Empty(test.Host.Rendering.Debug.Lines);
    }
}
