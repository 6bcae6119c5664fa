using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The Wizard: a staff of fire and ice. During the power the attack sets the staff burning and hurls
/// a fire ball that stops on the first enemy; the throw hurls an ice ball that chills all it passes.
/// </summary>
public sealed class WizardController : ElementalHeroController
{
    private static WizardController? instance;

    public GenericDamageScript? staffDamageController;
    public ParticleSystem? fireBallEffect;
    public ParticleSystem? iceBallEffect;
    public ObjectTemplate? elementalBallProjectileTemplate;
    public Vector2 elementalBallOffset = new(0.8f, 1.1f);

    public static WizardController? Instance => instance;

    protected override GenericDamageScript? WeaponDamageScript => staffDamageController;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new WizardAnimator(animator!);
        CreateSpecialProjectilePool(elementalBallProjectileTemplate);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
            instance = null;
    }

    public override void AttackIfPossible()
    {
        if (isPeaceEffectActive)
            return;
        if (IsSpecialPowerActive)
            SetElement(Element.Fire);
        Attack();
    }

    public override void Throw() => ThrowIfPossible();

    /// <summary>During the power the throw swings the staff for an ice ball.</summary>
    public override void ThrowSpecial()
    {
        if (ElementAnimator is { } wizard)
            wizard.Element = Element.Ice;
        AnimatorBase?.Attack();
    }

    /// <summary>Clip event on the swing frame.</summary>
    public void OnStaffAttack()
    {
        PlayAttackSound();
        if (IsSpecialPowerActive)
            ThrowRandomElementalProjectile(ElementAnimator?.Element ?? Element.Fire);
    }

    /// <summary>Sends a ball of the element the staff holds (fire unless the throw asked for ice).</summary>
    public void ThrowRandomElementalProjectile(Element element) =>
        LaunchProjectile<WizardElementalBallController>(elementalBallOffset, playThrowSound: false)
            ?.Throw(FacingDirection, element == Element.Ice ? Element.Ice : Element.Fire);

    protected override void PlaySpecialPowerEffects()
    {
        fireBallEffect?.Play();
        iceBallEffect?.Play();
    }

    public override void DeactivateSpecialPower()
    {
        base.DeactivateSpecialPower();
        fireBallEffect?.Stop();
        iceBallEffect?.Stop();
    }

    internal static void ResetStatics() => instance = null;
}
