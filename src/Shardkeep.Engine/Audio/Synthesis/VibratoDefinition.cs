namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A sine wobble of the pitch: <see cref="Rate"/> Hz, <see cref="Depth"/> semitones, after <see cref="Delay"/> seconds.</summary>
public sealed record VibratoDefinition
{
    public double? Rate { get; init; }
    public double? Depth { get; init; }
    public double? Delay { get; init; }
}
