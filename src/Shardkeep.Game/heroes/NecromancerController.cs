using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The Necromancer: a skull staff. During the power the staff summons an undead claw that hits
/// harder, and throws hurl burning skulls.
/// </summary>
public sealed class NecromancerController : ElementalHeroController
{
    private static NecromancerController? instance;

    public GenericDamageScript? staffDamageController;
    public ObjectTemplate? burningSkullTemplate;
    public Vector2 burningSkullOffset = new(0.7f, 1f);

    public static NecromancerController? Instance => instance;

    protected override GenericDamageScript? WeaponDamageScript => staffDamageController;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new NecromancerAnimator(animator!);
        CreateSpecialProjectilePool(burningSkullTemplate);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
            instance = null;
    }

    public override void Throw() => ThrowIfPossible();

    /// <summary>Clip events: the plain swing and the power's undead strike.</summary>
    public void OnStaffAttack() => PlayAttackSound();

    public void OnUndeadAttack() => PlayAttackSound();

    /// <summary>Clip event of the power's throw.</summary>
    public void OnThrowBurningSkull() => ThrowBurningSkull();

    public void ThrowBurningSkull() =>
        LaunchProjectile<PlayerProjectileController>(burningSkullOffset, playThrowSound: true)?.Throw(FacingDirection);

    protected override bool PlaysIdleWhenInputLocked(CallReason reason) => reason != CallReason.LevelUp;

    internal static void ResetStatics() => instance = null;
}
