namespace Shardkeep.Engine.Animation;

/// <summary>
/// A frame clip as written: a sprite of the atlas, which of its frames to show (all by default) and
/// exactly one timing: <see cref="Fps"/>, one <see cref="Duration"/> per frame, or a <see cref="Durations"/> list.
/// </summary>
public sealed record AnimationClipData
{
    public string? Sprite { get; init; }
    public List<int>? Frames { get; init; }
    public float? Fps { get; init; }
    public float? Duration { get; init; }
    public List<float>? Durations { get; init; }
    // Settable, not init: the generated reader leaves out missing init properties as zero, losing the default.
    public bool Loop { get; set; } = true;
    public List<AnimationEventData>? Events { get; init; }
}
