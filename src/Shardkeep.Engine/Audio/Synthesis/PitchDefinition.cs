namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// A voice's pitch: <see cref="From"/> (Hz or a note name), optionally sliding to <see cref="To"/> or by
/// <see cref="Semitones"/> over <see cref="Time"/> seconds. Instruments take their pitch from the notes
/// and may only slide.
/// </summary>
public sealed record PitchDefinition
{
    public PitchValue? From { get; init; }
    public PitchValue? To { get; init; }
    public double? Semitones { get; init; }

    /// <summary>Seconds of the slide (default: the voice's held length).</summary>
    public double? Time { get; init; }

    /// <summary>exponential (even in pitch, the default), linear (even in Hz), easeOut or easeIn.</summary>
    public string? Curve { get; init; }
}
