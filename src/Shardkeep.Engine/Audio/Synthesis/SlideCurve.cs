namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>How a pitch slide moves: evenly in pitch, evenly in Hz, fast then slow, or slow then fast.</summary>
public enum SlideCurve
{
    Exponential,
    Linear,
    EaseOut,
    EaseIn,
}
