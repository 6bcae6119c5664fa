/*
 * Wraps an Animator so that enemy code reads and writes its parameters through typed members
 * instead of strings. Nothing is cached: each property goes straight to the animator, which
 * therefore holds the enemy's walking and dead state.
 */
using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The parameters every enemy's animation state machine has, as typed properties and triggers.
/// </summary>
public sealed class EnemyAnimator
{
    /// <summary>
    /// These strings must match the parameter names in the state machines; EnemyCatalog checks each
    /// controller against them and their types.
    /// </summary>
    public const string StateIsWalking = "IsWalking";
    public const string StateWalkSpeed = "WalkSpeed";
    public const string StateMoveSpeed = "MoveSpeed";
    public const string StateIsDead = "IsDead";
    public const string StateIsAttack = "Attack";
    public const string StateGetDamage = "GetDamage";
    public const string StateGetDamageIce = "GetDamageIce";
    public const string StateGetDamageFire = "GetDamageFire";

    private readonly Animator animator;

    public EnemyAnimator(Animator animator) => this.animator = animator;

    public Animator Animator => animator;

    public bool IsWalking
    {
        get => animator.GetBool(StateIsWalking);
        set => animator.SetBool(StateIsWalking, value);
    }

    public float WalkSpeed
    {
        get => animator.GetFloat(StateWalkSpeed);
        set => animator.SetFloat(StateWalkSpeed, value);
    }

    public float MoveSpeed
    {
        get => animator.GetFloat(StateMoveSpeed);
        set => animator.SetFloat(StateMoveSpeed, value);
    }

    /// <summary>
    /// The enemy controllers read this as their own record of death, so setting it also blocks
    /// further damage.
    /// </summary>
    public bool IsDead
    {
        get => animator.GetBool(StateIsDead);
        set => animator.SetBool(StateIsDead, value);
    }

    /// <summary>
    /// Despite its name this asks nothing: it fires the Attack trigger.
    /// </summary>
    public void IsAttack() => animator.SetTrigger(StateIsAttack);
    public void OnGetDamage() => animator.SetTrigger(StateGetDamage);
    public void OngetDamageIce() => animator.SetTrigger(StateGetDamageIce);
    public void OngetDamageFire() => animator.SetTrigger(StateGetDamageFire);
}
