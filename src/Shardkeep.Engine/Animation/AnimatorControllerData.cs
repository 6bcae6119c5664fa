namespace Shardkeep.Engine.Animation;

/// <summary>An animator controller file (<c>assets/animation/*.json</c>) as read, before checking.</summary>
public sealed record AnimatorControllerData
{
    public string? DefaultState { get; init; }
    public List<AnimatorParameterData>? Parameters { get; init; }
    public List<AnimatorStateData>? States { get; init; }

    /// <summary>Transitions tried from whatever state is playing, before that state's own.</summary>
    public List<AnimatorTransitionData>? AnyState { get; init; }
}
