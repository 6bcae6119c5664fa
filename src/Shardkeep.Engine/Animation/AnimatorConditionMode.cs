namespace Shardkeep.Engine.Animation;

/// <summary>
/// How a transition condition tests its parameter: bools take True/False, ints all four comparisons,
/// floats Greater/Less, triggers Trigger.
/// </summary>
public enum AnimatorConditionMode
{
    Greater,
    Less,
    Equals,
    NotEquals,
    True,
    False,
    Trigger,
}
