using System.Diagnostics;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Holds the frame rate after each presented frame. It waits in short sleeps and lets the input
/// source sample the devices after each one, so the wait is when quick presses are caught (Raylib's
/// own wait would sleep through them). Frames start on a steady beat; a frame that runs more than a
/// whole period late restarts the beat instead of rushing to catch up.
/// </summary>
internal sealed class RaylibFramePacer(RaylibInputSource input)
{
    // Below this much time left a sleep could overshoot the deadline, so the pacer only yields.
    private static readonly long sleepMargin = Stopwatch.Frequency * 3 / 2000;

    private long period;
    private long nextFrame;

    /// <summary>0 or less runs frames back to back.</summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
        period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        nextFrame = 0;
    }

    public void WaitForNextFrame()
    {
        input.Pump();
        if (period == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        if (nextFrame == 0 || now - nextFrame > period)
            nextFrame = now;
        while (true)
        {
            var remaining = nextFrame - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                break;
            if (remaining > sleepMargin)
                Thread.Sleep(1);
            else
                Thread.Yield();
            input.Pump();
        }
        nextFrame += period;
    }
}
