namespace Shardkeep.Engine.Animation;

/// <summary>What an animator parameter holds. A trigger is a flag that the transition using it clears.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
    Trigger,
}
