namespace Shardkeep.Engine.Animation;

/// <summary>A state of a controller: a clip at a speed, and the transitions out of it in file order.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, AnimationClip clip, float speed, AnimatorTransition[] transitions)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Speed = speed;
        TransitionArray = transitions;
    }

    public string Name { get; }
    public int Index { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorTransition[] TransitionArray { get; }

    public override string ToString() => $"state '{Name}'";
}
