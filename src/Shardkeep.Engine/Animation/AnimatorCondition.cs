/*
 * Compares one slot of an animator's value array with a threshold fixed when the condition is
 * built. Values are held as doubles whatever the parameter's type, so one switch serves all types.
 */
namespace Shardkeep.Engine.Animation;

/// <summary>One test of a transition against the animator's parameter values.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, double threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimatorParameter Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public double Threshold { get; }

    internal bool Holds(double[] values)
    {
        var value = values[Parameter.Index];
        // True and Trigger share the last arm: a set bool or trigger is stored as 1, a cleared one
        // as 0.
        return Mode switch
        {
            AnimatorConditionMode.Greater => value > Threshold,
            AnimatorConditionMode.Less => value < Threshold,
            AnimatorConditionMode.Equals => value == Threshold,
            AnimatorConditionMode.NotEquals => value != Threshold,
            AnimatorConditionMode.False => value == 0,
            _ => value != 0,
        };
    }
}
