namespace Shardkeep.Engine.Time;

/// <summary>The source of real time for the frame loop; tests inject a clock they step by hand.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start, never decreasing.</summary>
    double Now { get; }
}
