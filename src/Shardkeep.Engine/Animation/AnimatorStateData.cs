namespace Shardkeep.Engine.Animation;

/// <summary>A state entry of a controller file: its clip, its playback speed and its outgoing transitions.</summary>
public sealed record AnimatorStateData
{
    public string? Name { get; init; }
    public AnimationClipData? Clip { get; init; }
    public float Speed { get; init; } = 1f;
    public List<AnimatorTransitionData>? Transitions { get; init; }
}
