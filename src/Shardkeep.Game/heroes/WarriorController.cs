using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The Warrior: a great axe. During the power a monster arm swipes for him and spits at whatever
/// the throw points to.
/// </summary>
public sealed class WarriorController : ElementalHeroController
{
    private static WarriorController? instance;

    public GenericDamageScript? axeDamageController;
    public ObjectTemplate? monsterProjectileTemplate;
    public Vector2 monsterProjectileOffset = new(0.8f, 0.9f);

    public static WarriorController? Instance => instance;

    protected override GenericDamageScript? WeaponDamageScript => axeDamageController;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new WarriorAnimator(animator!);
        CreateSpecialProjectilePool(monsterProjectileTemplate);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
            instance = null;
    }

    public override void Throw() => ThrowIfPossible();

    /// <summary>Clip events: the axe swing and the monster arm's swipe.</summary>
    public void OnAxeAttack() => PlayAttackSound();

    public void OnMonsterAttack() => PlayAttackSound();

    /// <summary>Clip event of the power's throw.</summary>
    public void OnMonsterSpit() => ThrowMonsterProjectile();

    public void ThrowMonsterProjectile() =>
        LaunchProjectile<PlayerProjectileController>(monsterProjectileOffset, playThrowSound: true)?.Throw(FacingDirection);

    protected override bool PlaysIdleWhenInputLocked(CallReason reason) => reason != CallReason.LevelUp;

    internal static void ResetStatics() => instance = null;
}
