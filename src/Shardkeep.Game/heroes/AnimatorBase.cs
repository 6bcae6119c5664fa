using Shardkeep.Engine.Animation;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// Names the parameters of a hero's animation state machine once and offers them as typed
/// properties and triggers; each hero's subclass adds what only it has.
/// </summary>
public abstract class AnimatorBase
{
    public const string IDLE_STATE = "Idle";
    public const string IS_WALKING = "IsWalking";
    public const string JUMP = "Jump";
    public const string ATTACK = "Attack";
    public const string THROW = "Throw";
    public const string IS_SPECIAL_POWER_ACTIVE = "IsSpecialPowerActive";
    public const string SALUTE = "Salute";
    public const string GET_DAMAGE = "GetDamage";
    public const string IS_DEAD = "IsDead";
    public const string IS_FALLING = "IsFalling";
    public const string ACTIVATE_SPECIAL_POWER = "ActivateSpecialPower";
    public const string DEACTIVATE_SPECIAL_POWER = "DeactivateSpecialPower";
    public const string ELEMENT = "Element";

    protected readonly Animator animator;
    private bool isFalling;

    protected AnimatorBase(Animator animator) => this.animator = animator;

    public Animator Animator => animator;

    public bool IsDead
    {
        get => animator.GetBool(IS_DEAD);
        set => animator.SetBool(IS_DEAD, value);
    }

    public bool IsWalking
    {
        get => animator.GetBool(IS_WALKING);
        set => animator.SetBool(IS_WALKING, value);
    }

    public virtual bool IsSpecialPowerActive
    {
        get => animator.GetBool(IS_SPECIAL_POWER_ACTIVE);
        set => animator.SetBool(IS_SPECIAL_POWER_ACTIVE, value);
    }

    /// <summary>A plain flag unless the hero's machine has its own parameter.</summary>
    public virtual bool IsFalling
    {
        get => isFalling;
        set => isFalling = value;
    }

    public void Jump() => animator.SetTrigger(JUMP);
    public void Attack() => animator.SetTrigger(ATTACK);
    public void CancelAttack() => animator.ResetTrigger(ATTACK);
    public void Throw() => animator.SetTrigger(THROW);
    public void CancelThrow() => animator.ResetTrigger(THROW);
    public void Salute() => animator.SetTrigger(SALUTE);
    public void GetDamage() => animator.SetTrigger(GET_DAMAGE);

    /// <summary>Stops walking and plays the idle state at once.</summary>
    public void Idle()
    {
        animator.SetBool(IS_WALKING, false);
        animator.Play(IDLE_STATE);
    }
}
