namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// Steps through semitone offsets at <see cref="Rate"/> steps per second, round and round. In a score,
/// chords written in the notes (<c>C4+4+7</c>) give the steps and the instrument only its rate.
/// </summary>
public sealed record ArpeggioDefinition
{
    public List<double>? Steps { get; init; }
    public double? Rate { get; init; }
}
