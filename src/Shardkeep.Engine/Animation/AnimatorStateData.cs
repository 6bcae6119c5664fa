namespace Shardkeep.Engine.Animation;

/// <summary>A state entry of a controller file: its clip, its playback speed and its outgoing transitions.</summary>
public sealed record AnimatorStateData
{
    public string? Name { get; init; }
    public AnimationClipData? Clip { get; init; }
    // Settable, not init: the generated reader leaves out missing init properties as zero, losing the default.
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransitionData>? Transitions { get; init; }
}
