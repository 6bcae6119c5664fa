using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The heroes whose machine knows when they fall.</summary>
public abstract class FallingParameterAnimator : AnimatorBase
{
    protected FallingParameterAnimator(Animator animator) : base(animator)
    {
    }

    public override bool IsFalling
    {
        get => animator.GetBool(IS_FALLING);
        set => animator.SetBool(IS_FALLING, value);
    }

    /// <summary>The power's flag, announced to the machine by a trigger every time it is written.</summary>
    protected void SetSpecialPowerWithTrigger(bool value)
    {
        animator.SetBool(IS_SPECIAL_POWER_ACTIVE, value);
        animator.SetTrigger(value ? ACTIVATE_SPECIAL_POWER : DEACTIVATE_SPECIAL_POWER);
    }
}
