using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The Knight: sword and shield. His power doubles the sword's damage, and a throw during it swings
/// the sword to send a wave of light through every enemy in its way.
/// </summary>
public sealed class KnightController : PlayerController
{
    private static KnightController? instance;

    public ObjectTemplate? swordWaveProjectileTemplate;
    public Vector2 swordWaveProjectileOffset = new(0.8f, 0.8f);
    public ParticleSystem? specialPowerEffect;

    private bool isSpecialPowerThrow;

    public static KnightController? Instance => instance;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new KnightAnimator(animator!);
        CreateSpecialProjectilePool(swordWaveProjectileTemplate);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
            instance = null;
    }

    /// <summary>A plain swing, also during the power: only a throw sends a wave.</summary>
    public override void Attack()
    {
        isSpecialPowerThrow = false;
        base.Attack();
    }

    public override void Throw() => ThrowIfPossible();

    public override void ThrowSpecial()
    {
        isSpecialPowerThrow = true;
        AnimatorBase?.Attack();
    }

    /// <summary>Clip event on the swing frame.</summary>
    public void OnSwordAttack()
    {
        if (IsSpecialPowerActive && isSpecialPowerThrow)
            DoSwordWaveAttack();
        else
            PlayAttackSound();
    }

    public void DoSwordWaveAttack() =>
        LaunchProjectile<PlayerProjectileController>(swordWaveProjectileOffset, playThrowSound: true)?.Throw(FacingDirection);

    protected override void PlaySpecialPowerEffects() => specialPowerEffect?.Play();

    public override void DeactivateSpecialPower()
    {
        base.DeactivateSpecialPower();
        specialPowerEffect?.Stop();
    }

    internal static void ResetStatics() => instance = null;
}
