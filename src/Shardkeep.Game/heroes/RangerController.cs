using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The Ranger: short sword and shurikens. During the power the attack becomes a shadow dash that
/// nothing can hurt, followed by a second in which no damage lands, and throws send shurikens.
/// </summary>
public sealed class RangerController : PlayerController
{
    /// <summary>Speed of the dash, its length in game seconds, and what follows it.</summary>
    public const float DASH_SPEED = 40f;
    public const float DASH_DURATION = 0.2f;
    public const float DAMAGE_REDUCTION_DURATION = 1f;
    public const float DASH_RECOVERY = 0.5f;

    private static RangerController? instance;

    public GenericDamageScript? swordDamageCollider;
    public ParticleSystem? ninjaShadowEffect;
    public ObjectTemplate? shurikenTemplate;
    public Vector2 shurikenOffset = new(0.6f, 0.9f);

    private bool isDashAttackActive;
    private bool isDashing;
    private bool forceDeactivateSpecialPower;
    private float damageFactor = 1f;
    private float gravityScale = 1f;
    private TaskHandle? damageReductionTask;

    public static RangerController? Instance => instance;
    public bool IsDashAttackActive => isDashAttackActive;
    public float DamageFactor => damageFactor;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance))
            return;
        OnCreated();
        AnimatorBase = new RangerAnimator(animator!);
        CreateSpecialProjectilePool(shurikenTemplate);
        gravityScale = body?.GravityScale ?? 1f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
            instance = null;
    }

    protected override void Update()
    {
        base.Update();
        // The after-images face the way the Ranger runs.
        if (ninjaShadowEffect is not null)
            ninjaShadowEffect.FlipX = FacingDirection < 0;
    }

    /// <summary>During the power every hit is scaled: nothing lands in the second after a dash.</summary>
    public override void ApplyDamage(DamageInfo damageInfo) =>
        ApplyCommonDamage(IsSpecialPowerActive ? damageInfo.amount * damageFactor : damageInfo.amount);

    public override void AttackIfPossible()
    {
        if (isPeaceEffectActive || isDashAttackActive)
            return;
        Attack();
    }

    public override void Throw() => ThrowIfPossible();

    /// <summary>Clip event of the plain attack.</summary>
    public void OnSwordAttack() => PlayAttackSound();

    /// <summary>Clip event of the power's attack: the dash.</summary>
    public void OnNinjaDashAttack()
    {
        if (IsDead)
            return;
        StartTask(NinjaDashTask());
    }

    private IEnumerator NinjaDashTask()
    {
        SoundFxManager.Instance?.PlayNinjaAttack(1f);
        SuspendDamage(DamageHold.Dash);
        isDashAttackActive = true;
        isDashing = true;
        if (platformBehaviour is not null)
            platformBehaviour.Enabled = false;
        IsInputEnabled.SetState(false, CallReason.SpecialPower);
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.GravityScale = 0f;
            body.Velocity = new Vector2(DASH_SPEED * FacingDirection, 0f);
        }
        yield return WaitForSecondsTask(DASH_DURATION);
        isDashing = false;
        EndDashMotion();
        // A level-up or a salute that began during the dash keeps damage (and a level-up movement) off itself.
        ReleaseDamage(DamageHold.Dash);
        if (platformBehaviour is not null && !IsLevelingUp)
            platformBehaviour.Enabled = true;
        IsInputEnabled.SetState(true, CallReason.SpecialPower);
        if (forceDeactivateSpecialPower)
        {
            forceDeactivateSpecialPower = false;
            DeactivateSpecialPower();
            yield break;
        }
        StopTask(damageReductionTask);
        damageFactor = 0f;
        damageReductionTask = StartDelayed(DAMAGE_REDUCTION_DURATION, () => damageFactor = 1f);
        yield return WaitForSecondsTask(DASH_RECOVERY);
        isDashAttackActive = false;
    }

    private void EndDashMotion()
    {
        if (body is null)
            return;
        body.Velocity = Vector2.Zero;
        body.GravityScale = gravityScale;
    }

    /// <summary>A death mid-dash stops the dash's task: the body falls again.</summary>
    public override void HandleDeath(bool wasDemon)
    {
        var wasDashing = isDashing;
        base.HandleDeath(wasDemon);
        if (wasDashing)
        {
            isDashing = false;
            EndDashMotion();
        }
    }

    /// <summary>Clip event of the power's throw.</summary>
    public void OnThrowShuriken() => ThrowShuriken();

    public void ThrowShuriken() =>
        LaunchProjectile<PlayerProjectileController>(shurikenOffset, playThrowSound: true)?.Throw(FacingDirection);

    /// <summary>
    /// A power that runs out mid-dash ends when the dash does; the cool-down starts either way.
    /// Only the dash itself counts here: after it the power may end at once.
    /// </summary>
    protected override void OnSpecialPowerTimeUp()
    {
        if (isDashing)
            forceDeactivateSpecialPower = true;
        else
            DeactivateSpecialPower();
        StartCoolDown();
    }

    protected override void PlaySpecialPowerEffects() => ninjaShadowEffect?.Play();

    public override void DeactivateSpecialPower()
    {
        base.DeactivateSpecialPower();
        ninjaShadowEffect?.Stop();
        damageFactor = 1f;
        isDashAttackActive = false;
    }

    /// <summary>The dash and a level-up keep the pose they have.</summary>
    protected override bool PlaysIdleWhenInputLocked(CallReason reason) =>
        reason is not (CallReason.LevelUp or CallReason.SpecialPower);

    internal static void ResetStatics() => instance = null;
}
