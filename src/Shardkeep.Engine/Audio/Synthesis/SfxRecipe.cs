namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A sound effect as read from <c>assets/audio/sfx/*.json</c>: voices mixed into one mono clip.</summary>
public sealed record SfxRecipe
{
    /// <summary>Seconds; the clip is exactly this long (a voice still sounding is faded out at the end).</summary>
    public double? Length { get; init; }

    /// <summary>Decibels applied to the mixed voices (default 0).</summary>
    public double? Gain { get; init; }

    public List<VoiceDefinition>? Voices { get; init; }
}
