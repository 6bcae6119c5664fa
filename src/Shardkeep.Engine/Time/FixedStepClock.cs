namespace Shardkeep.Engine.Time;

/// <summary>
/// A clock that moves only when told to. The host advances it by one frame before each frame when
/// <see cref="AutoAdvance"/> is set, which makes headless runs and tests exact and repeatable.
/// </summary>
public sealed class FixedStepClock : IClock
{
    public FixedStepClock(double frameSeconds = 1.0 / 30.0) => FrameSeconds = frameSeconds;

    public double Now { get; private set; }
    public double FrameSeconds { get; set; }
    public bool AutoAdvance { get; set; } = true;

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "time does not run backwards");
        Now += seconds;
    }

    internal void OnFrameStarting()
    {
        if (AutoAdvance)
            Now += FrameSeconds;
    }
}
