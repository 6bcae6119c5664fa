/*
 * Drives the Reaper from its hidden rise through the chase to its death. Start hides it and plays
 * the shadow effect; Update finds the hero, turns to face him and, once the effect has run its
 * length, shows the body and starts MoveTarget, which moves the body on physics steps. Swings come
 * from outside through TrySwing and are released by SchythAttackFinished. Die replaces the base
 * version, and its shrink ends in Reward. The walking and dead flags live in the animator, and the
 * chase reads the walking flag there before each move.
 */
using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The Reaper, the punishment for a slow level: it rises out of a shadow, invisible and harmless,
/// then glides through everything at the hero and swings a lethal scythe when the hero is in reach.
/// It dies like an enemy and pays like one, but is not counted among the level's victims.
/// </summary>
public sealed class BigReaperController : EnemyControllerBase
{
    public const float RISING_WALK_SPEED = 1.5f;
    public const float HUNTING_SPEED = 2.5f;
    public const float FACING_DEAD_ZONE = 0.1f;
    public static readonly Vector2 ShrunkScale = new(0.01f, 0.1f);

    public ParticleSystem? shadowEffect;
    public SceneObject? scytheCollider;
    /// <summary>
    /// TrySwing clears this and SchythAttackFinished sets it again; until that call comes, no
    /// further swing can start.
    /// </summary>
    public bool canSchythAttack = true;
    public Vector2 followUpOffset;
    /// <summary>
    /// MoveTarget runs only while this is 0. Another value ends the chase, and Update does not
    /// start it again because the task handle stays set.
    /// </summary>
    public int state;
    public Body? body;

    /// <summary>
    /// Set once when the hunt begins and not cleared here, so it also serves as the flag that keeps
    /// Update from starting a second chase.
    /// </summary>
    private TaskHandle? moveTargetTask;
    private SpriteRenderer? bodyRenderer;
    private Collider? ownCollider;

    /// <summary>True once the shadow has risen and the Reaper hunts.</summary>
    public bool IsHunting => moveTargetTask is not null;

    protected override void Awake()
    {
        if (GetComponent<Engine.Animation.Animator>() is { } animator)
            enemyAnimator = new EnemyAnimator(animator);
        // This replaces properties assigned before Awake, so health, soul and coin values must be
        // filled in afterwards.
        enemyProperties = new EnemyProperties();
        body = GetComponent<Body>();
        ownCollider = GetComponent<Collider>();
    }

    protected override void Start()
    {
        enemyAnimator!.WalkSpeed = RISING_WALK_SPEED;
        // SetWalkSpeed also turns the hit box on and sets flySpeed, so it has to run before
        // SetMoveSpeed and SetHitBox(false) below; otherwise the Reaper could be hit while it is
        // still rising.
        SetWalkSpeed(currentWalkSpeed);
        CollectSpriteRenderers();
        bodyRenderer = spriteRenderers.Length > 0 ? spriteRenderers[0] : null;
        SetMoveSpeed(RISING_WALK_SPEED);
        wallEnemy = true;
        shadowEffect?.Play();
        SoundFxManager.Instance?.PlayBigReaperAppear(1f);
        SetHitBox(false);
        if (bodyRenderer is not null)
            bodyRenderer.Visible = false;
        scytheCollider?.SetActive(false);
    }

    protected override void Update()
    {
        if (targetTransform is null && GameManager.Instance?.PlayerInfo?.PlayerController is { } hero)
        {
            targetTransform = hero.Transform;
            targetPlayerController = hero;
        }
        if (targetTransform is null)
            return;
        // Between -0.1 and 0.1 the last facing is kept, so the Reaper does not flip back and forth
        // when it is right above or below the hero. At dx = -0.5 it is mirrored, at dx = 0.05
        // nothing changes.
        var dx = targetTransform.Position.X - Transform.Position.X;
        if (dx <= -FACING_DEAD_ZONE)
            Transform.LocalScale = new Vector2(-1f, 1f);
        else if (dx >= FACING_DEAD_ZONE)
            Transform.LocalScale = Vector2.One;
        // The IsDead check keeps a Reaper killed during its rise from becoming visible and
        // starting to hunt.
        if (moveTargetTask is null && !IsDead && IsShadowRisen())
        {
            if (bodyRenderer is not null)
                bodyRenderer.Visible = true;
            SetHitBox(true);
            scytheCollider?.SetActive(true);
            moveTargetTask = StartTask(MoveTarget());
        }
    }

    /// <summary>
    /// Without a shadow effect there is nothing to wait for, and the hunt starts on the first
    /// Update that has a target.
    /// </summary>
    private bool IsShadowRisen() => shadowEffect is null || shadowEffect.Time >= shadowEffect.Duration;

    public override void SetMoveSpeed(float speed)
    {
        flySpeed = speed;
        if (enemyAnimator is not null)
            enemyAnimator.MoveSpeed = speed;
    }

    public override void SetWalkSpeed(float speed)
    {
        flySpeed = speed;
        SetHitBox(true);
        if (enemyAnimator is not null)
            enemyAnimator.IsWalking = speed != 0f;
    }

    /// <summary>The swing has ended: the next may start.</summary>
    public void SchythAttackFinished() => canSchythAttack = true;

    /// <summary>The hero is in reach: a swing starts unless one is under way.</summary>
    public void TrySwing()
    {
        if (!canSchythAttack || enemyAnimator is null || enemyAnimator.IsDead)
            return;
        canSchythAttack = false;
        enemyAnimator.IsAttack();
    }

    public override void Die(bool isMuted)
    {
        // A second call ends here, which is what keeps the rewards from being paid twice, as
        // Reward has no guard of its own.
        if (enemyAnimator is null || enemyAnimator.IsDead)
            return;
        if (isMuted)
            stopSpawn = true;
        else
        {
            SoundFxManager.Instance?.PlayBigReaperDeath(1f);
            if (GamePlayObserver.Instance is { } observer)
                observer.ReaperGotReaped = true;
        }
        scytheCollider?.SetActive(false);
        if (ownCollider is not null)
            ownCollider.Enabled = false;
        if (body is not null)
            body.Type = BodyType.Kinematic;
        enemyAnimator.IsDead = true;
        SetHitBox(false);
        // MoveTarget moves the body only while this flag is true, so clearing it halts the glide
        // during the shrink.
        enemyAnimator.IsWalking = false;
        shadowEffect?.Play();
        if (Transform.ChildCount == 0)
        {
            Reward(isMuted);
            return;
        }
        var visual = Transform.GetChild(0);
        var from = visual.LocalScale;
        // The child shrinks rather than the root, because Update keeps writing the root's scale to
        // set the facing.
        StartTask(LerpTask(t => visual.LocalScale = Vector2.Lerp(from, ShrunkScale, t), () => Reward(isMuted), null, SHRINK_DURATION));
    }

    private void Reward(bool isMuted)
    {
        if (isMuted || GameManager.Instance?.PlayerInfo?.PlayerController is not { } hero)
            return;
        hero.PlayerExpInfo.AddExp(enemyProperties.Soul);
        SetIfHealthPotCanBeSpawned();
        if (spawnHealthPot && healthPotTemplate is { } pot)
            Host!.Graph.Instantiate(pot, Transform.Position);
        SpawnCoins();
    }

    private void SetHitBox(bool enabled)
    {
        if (damageCollider is not null)
            damageCollider.Enabled = enabled;
    }

    private IEnumerator MoveTarget()
    {
        while (state == 0 && targetTransform is not null)
        {
            // The target can vanish during the wait, so it is checked again after it; the continue
            // then lets the loop condition end the task.
            yield return Wait.PhysicsStep;
            if (targetTransform is null || body is null)
                continue;
            if (enemyAnimator is { IsWalking: true } && bodyRenderer is { Visible: true })
            {
                flySpeed = HUNTING_SPEED;
                var facing = MathF.Sign(Transform.LocalScale.X);
                // The offset is mirrored with the facing, so the Reaper stops on its own side of
                // the hero. With the hero at (10, 3) and an offset of (2, 1) it aims for (8, 2)
                // facing right and (12, 2) facing left.
                var target = targetTransform.Position - new Vector2(facing * followUpOffset.X, followUpOffset.Y);
                var step = flySpeed * Host!.Time.FixedDeltaTime;
                body.MovePosition(MoveTowards(body.Position, target, step));
            }
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Landing on the target when it is within one step avoids overshooting. From (0, 0)
        // towards (3, 4) with a step of 1 the distance is 5 and the result is (0.6, 0.8).
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }
}
