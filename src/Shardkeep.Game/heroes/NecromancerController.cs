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
public sealed class NecromancerController : PlayerController
{
    private static NecromancerController? instance;

    public GenericDamageScript? staffDamageController;
    public ObjectTemplate? burningSkullTemplate;
    public Vector2 burningSkullOffset = new(0.7f, 1f);

    private ObjectPooler? burningSkullPooler;

    public static NecromancerController? Instance => instance;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new NecromancerAnimator(animator!);
        burningSkullPooler = CreateProjectilePool(burningSkullTemplate);
    }

    protected override void OnDestroy()
    {
        if (IsDuplicate)
            return;
        base.OnDestroy();
        burningSkullPooler?.Destroy();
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
        LaunchProjectile<PlayerProjectileController>(burningSkullPooler, burningSkullOffset, playThrowSound: true)?.Throw(FacingDirection);

    public override void DeactivateSpecialPower()
    {
        base.DeactivateSpecialPower();
        if (AnimatorBase is NecromancerAnimator necromancer)
            necromancer.Element = Element.None;
        if (staffDamageController is not null)
            staffDamageController.Element = Element.None;
    }

    protected override bool PlaysIdleWhenInputLocked(CallReason reason) => reason != CallReason.LevelUp;

    internal static void ResetStatics() => instance = null;
}
