namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// A score's instrument: a voice played at the notes' pitches, or a drum kit of named one-shot
/// recipes. Notes of one tonal instrument cut the previous note, like a chip channel, unless it overlaps.
/// </summary>
public sealed record InstrumentDefinition : VoiceDefinition
{
    /// <summary>-1 (left) .. 1 (right), default 0.</summary>
    public double? Pan { get; init; }

    /// <summary>The share of each note held before the release, 0.05..1 (default 0.9).</summary>
    public double? Gate { get; init; }

    /// <summary>True: each note rings on under the next one (echoes, pads) instead of being cut by it.</summary>
    public bool? Overlap { get; init; }

    /// <summary>Drum pieces by name (lower-case letters); the pattern names a piece per hit.</summary>
    public Dictionary<string, SfxRecipe>? Kit { get; init; }
}
