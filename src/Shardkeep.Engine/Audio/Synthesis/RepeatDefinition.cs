namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// Plays the voice again <see cref="Count"/> more times, <see cref="Interval"/> seconds apart, each
/// repeat <see cref="Decay"/> times as loud and <see cref="Semitones"/> higher than the one before (an echo at 0).
/// </summary>
public sealed record RepeatDefinition
{
    public int? Count { get; init; }
    public double? Interval { get; init; }
    public double? Decay { get; init; }
    public double? Semitones { get; init; }
}
