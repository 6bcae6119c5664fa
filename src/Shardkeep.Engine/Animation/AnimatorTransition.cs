namespace Shardkeep.Engine.Animation;

/// <summary>
/// A way out of a state: every condition must hold and, with an exit time, the state's normalised
/// time must have reached <see cref="ExitTime"/> (on a looping clip: crossed it, in any pass).
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int destination, AnimatorCondition[] conditions, bool hasExitTime, float exitTime, bool canTransitionToSelf)
    {
        DestinationIndex = destination;
        ConditionArray = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public int DestinationIndex { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    public bool CanTransitionToSelf { get; }

    internal AnimatorCondition[] ConditionArray { get; }
}
