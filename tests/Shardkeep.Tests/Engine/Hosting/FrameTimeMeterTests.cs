/*
 * Drives the frame time meter with a hand-moved clock, so that its mean, percentile, maximum and
 * rate can be compared with exact figures. Timed marks once to start the clock, then moves it on
 * and marks again for each frame time given.
 */
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Tests.Engine.Hosting;

public sealed class FrameTimeMeterTests
{
    /// <summary>Frame times in ms, as a clock of 1 tick per microsecond sees them.</summary>
    private static FrameTimeMeter Timed(params double[] frameMs)
    {
        // The lambda captures this variable, so adding to it moves the clock the meter reads.
        long now = 1;
        var meter = new FrameTimeMeter(() => now, 1_000_000);
        meter.Mark();
        foreach (var ms in frameMs)
        {
            // 10 ms becomes 10,000 ticks; anything below a microsecond is cut off.
            now += (long)(ms * 1000);
            meter.Mark();
        }
        return meter;
    }

    [Fact]
    public void The_first_mark_only_starts_the_clock()
    {
        var meter = Timed();
        Assert.Equal(0, meter.Frames);
        Assert.Equal(0, meter.MeanMs);
        Assert.Equal(0, meter.P95Ms);
        Assert.Equal(0, meter.FramesPerSecond);
    }

    [Fact]
    public void Mean_p95_max_and_rate_come_from_the_frames_timed()
    {
        // Nineteen 10 ms frames and one of 50 ms: the slow one is the max but above the 95th percentile.
        var frames = Enumerable.Repeat(10.0, 19).Append(50.0).ToArray();
        var meter = Timed(frames);
        Assert.Equal(20, meter.Frames);
        // (19 × 10 + 50) / 20 = 12 ms, hence 83.3 frames per second.
        Assert.Equal(12.0, meter.MeanMs, 3);
        Assert.Equal(50.0, meter.MaxMs, 3);
        // The percentile may read up to 0.05 ms above the real time, and the description below
        // prints 10.05.
        Assert.InRange(meter.P95Ms, 10.0, 10.05);
        Assert.Equal(1000.0 / 12.0, meter.FramesPerSecond, 3);
        Assert.Equal(50.0, meter.Percentile(1.0), 3);
        Assert.Equal("frame time: mean 12.00 ms, p95 10.05 ms, max 50.00 ms, 83.3 fps over 20 frames", meter.Describe());
    }

    [Fact]
    public void A_frame_longer_than_the_buckets_still_counts_in_full()
    {
        var meter = Timed(2500.0, 10.0);
        Assert.Equal(2500.0, meter.MaxMs, 3);
        // (2500 + 10) / 2: the long frame enters the mean uncapped.
        Assert.Equal(1255.0, meter.MeanMs, 3);
        Assert.Equal(2500.0, meter.Percentile(1.0), 3);
    }
}
