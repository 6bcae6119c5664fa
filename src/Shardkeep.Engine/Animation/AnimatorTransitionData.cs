namespace Shardkeep.Engine.Animation;

/// <summary>A transition as written. <see cref="ExitTime"/> counts only with <see cref="HasExitTime"/> (1 when left out).</summary>
public sealed record AnimatorTransitionData
{
    public string? To { get; init; }
    public List<AnimatorConditionData>? Conditions { get; init; }
    public bool HasExitTime { get; init; }
    public float? ExitTime { get; init; }

    /// <summary>Any-state transitions only: whether one may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}
