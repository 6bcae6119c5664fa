namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Volume envelope: attack, decay and release in seconds, sustain level 0..1.</summary>
public sealed record EnvelopeDefinition
{
    public double? Attack { get; init; }
    public double? Decay { get; init; }
    public double? Sustain { get; init; }
    public double? Release { get; init; }
}
