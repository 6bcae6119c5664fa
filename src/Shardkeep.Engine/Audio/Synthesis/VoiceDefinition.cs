namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>One oscillator with its pitch, envelope and filters; the fields of a recipe voice and of an instrument.</summary>
public record VoiceDefinition
{
    /// <summary>square, triangle, saw, sine or noise.</summary>
    public string? Wave { get; init; }

    /// <summary>Square only: the share of the cycle spent high, 0.05..0.95 (default 0.5).</summary>
    public double? Duty { get; init; }

    /// <summary>Square only: the duty reached at the end of the voice (a sweep).</summary>
    public double? DutyEnd { get; init; }

    /// <summary>Noise only: "white" (default) or "metal" (a short, tonal loop).</summary>
    public string? Noise { get; init; }

    /// <summary>0..1 (default 0.5).</summary>
    public double? Volume { get; init; }

    /// <summary>Recipes only: seconds before the voice starts.</summary>
    public double? Delay { get; init; }

    /// <summary>Recipes only: seconds the voice is held before its release (default: until the clip ends).</summary>
    public double? Length { get; init; }

    public PitchDefinition? Pitch { get; init; }
    public VibratoDefinition? Vibrato { get; init; }
    public EnvelopeDefinition? Envelope { get; init; }

    /// <summary>Low-pass cut-off in Hz (12 dB per octave).</summary>
    public double? LowPass { get; init; }

    /// <summary>The low-pass cut-off reached at the end of the voice (an exponential sweep).</summary>
    public double? LowPassEnd { get; init; }

    /// <summary>High-pass cut-off in Hz (6 dB per octave).</summary>
    public double? HighPass { get; init; }

    public ArpeggioDefinition? Arpeggio { get; init; }
    public RepeatDefinition? Repeat { get; init; }

    /// <summary>Seed of the noise generator (default: from the voice's place).</summary>
    public int? Seed { get; init; }
}
