namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Notices a sound stream that has stopped taking blocks: when the sound server goes away, the
/// stream simply never asks again. A stream that took nothing for <c>limit</c> ticks is stalled,
/// and stays so. A long frame does not count: the first look after it finds the blocks played.
/// </summary>
internal sealed class StreamStallWatch
{
    private readonly long limitTicks;
    private long lastTakenAt;
    private bool watching;

    public StreamStallWatch(long limitTicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limitTicks);
        this.limitTicks = limitTicks;
    }

    public bool IsStalled { get; private set; }

    /// <summary>Records one look at the stream at <paramref name="now"/>; true once it is stalled.</summary>
    public bool Observe(bool blockTaken, long now)
    {
        if (IsStalled)
            return true;
        if (blockTaken || !watching)
        {
            lastTakenAt = now;
            watching = true;
            return false;
        }
        IsStalled = now - lastTakenAt >= limitTicks;
        return IsStalled;
    }
}
