namespace Shardkeep.Engine.Animation;

/// <summary>A clip event as written: when the clip reaches <see cref="Frame"/>, call <see cref="Method"/> on the owner.</summary>
public sealed record AnimationEventData
{
    public int? Frame { get; init; }
    public string? Method { get; init; }
}
