using System.Diagnostics;
using System.Globalization;

namespace Shardkeep.Engine.Hosting;

/// <summary>
/// Times whole frames (from one drawn frame to the next, the pacer's wait included) for the
/// exit line and the run summary. Times are counted into 0.05 ms buckets, so it allocates nothing
/// however long the run.
/// </summary>
public sealed class FrameTimeMeter : IHostSystem
{
    private const double BUCKET_MS = 0.05;
    private const int BUCKETS = 20000; // up to a second; longer frames share the last bucket

    private readonly int[] buckets = new int[BUCKETS];
    private readonly Func<long> timestamp;
    private readonly long ticksPerSecond;
    private long last;
    private double totalMs;

    public FrameTimeMeter()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <param name="timestamp">The clock read after each drawn frame.</param>
    /// <param name="ticksPerSecond">The clock's ticks per second.</param>
    public FrameTimeMeter(Func<long> timestamp, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        ArgumentOutOfRangeException.ThrowIfLessThan(ticksPerSecond, 1);
        this.timestamp = timestamp;
        this.ticksPerSecond = ticksPerSecond;
    }

    public static FrameTimeMeter Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var meter = new FrameTimeMeter();
        host.AddSystem(meter);
        return meter;
    }

    /// <summary>Frames timed: every drawn frame but the first, which has no frame before it.</summary>
    public long Frames { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : totalMs / Frames;

    public double MaxMs { get; private set; }

    /// <summary>The frame time 95 % of the frames stay within, to the bucket's upper edge.</summary>
    public double P95Ms => Percentile(0.95);

    public double FramesPerSecond => totalMs <= 0 ? 0 : Frames * 1000.0 / totalMs;

    public void AfterInputPolled()
    {
    }

    public void AfterFrameDrawn() => Mark();

    /// <summary>Ends the frame that began at the last mark.</summary>
    public void Mark()
    {
        var now = timestamp();
        if (last != 0)
            Add((now - last) * 1000.0 / ticksPerSecond);
        last = now;
    }

    public double Percentile(double fraction)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fraction);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1.0);
        if (Frames == 0)
            return 0;
        var wanted = (long)Math.Ceiling(fraction * Frames);
        long seen = 0;
        for (var i = 0; i < BUCKETS - 1; i++)
        {
            seen += buckets[i];
            if (seen >= Math.Max(wanted, 1))
                return Math.Min((i + 1) * BUCKET_MS, MaxMs);
        }
        return MaxMs;
    }

    /// <summary>The line printed at exit: mean, p95 and max frame time and the frame rate.</summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "frame time: mean {0:0.00} ms, p95 {1:0.00} ms, max {2:0.00} ms, {3:0.0} fps over {4} frames",
        MeanMs, P95Ms, MaxMs, FramesPerSecond, Frames);

    private void Add(double ms)
    {
        Frames++;
        totalMs += ms;
        MaxMs = Math.Max(MaxMs, ms);
        buckets[Math.Clamp((int)(ms / BUCKET_MS), 0, BUCKETS - 1)]++;
    }
}
