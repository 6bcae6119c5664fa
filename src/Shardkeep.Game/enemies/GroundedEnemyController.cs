/*
 * Drives a walker by feeding its animator and its platform mover. Awake finds the parts and
 * measures the body, Start applies currentWalkSpeed, and Update passes the speed on each frame but
 * looks for walls and landings only on every environmentCheckInternal-th one. SetWalkSpeed sets
 * the pace, while SetMoveSpeed only changes an animator value.
 */
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Physics;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// An enemy that walks the platforms, turns at obstacles and, after falling off a ledge and
/// landing again, picks a direction at random.
/// </summary>
public sealed class GroundedEnemyController : EnemyControllerBase
{
    public const float FRONT_CHECK_SHRINK = 0.2f;

    public CircleCollider? circleCollider;

    /// <summary>The body's half width: how far round the front the wall check looks.</summary>
    private float bodyRadius = 0.5f;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { } animator)
            enemyAnimator = new EnemyAnimator(animator);
        circleCollider = GetComponent<CircleCollider>();
        // A circle wins over a box. A box 1.2 wide gives 0.6, and with neither collider the radius
        // stays 0.5.
        if (circleCollider is not null)
            bodyRadius = circleCollider.Radius;
        else if (GetComponent<BoxCollider>() is { } box)
            bodyRadius = box.Size.X / 2f;
        enemyPlatformController = GetComponent<EnemyPlatformController>();
    }

    protected override void Start()
    {
        CollectSpriteRenderers();
        enemyProperties.Name = SceneObject.Name;
        SetMoveSpeed(currentWalkSpeed * MOVE_SPEED_FACTOR);
        SetWalkSpeed(currentWalkSpeed);
    }

    public override void SetMoveSpeed(float speed)
    {
        if (enemyAnimator is not null)
            enemyAnimator.MoveSpeed = speed;
    }

    public override void SetWalkSpeed(float speed)
    {
        walkSpeed = speed;
        if (enemyAnimator is not null)
            enemyAnimator.IsWalking = speed != 0f;
    }

    protected override void Update()
    {
        // The mover takes the parameter before walkSpeed is written back, so a new walkSpeed
        // reaches it one frame later.
        if (enemyAnimator is not null && enemyPlatformController is not null)
        {
            // The mover follows the parameter, which an animation may drive too.
            enemyPlatformController.MoveSpeed = enemyAnimator.WalkSpeed;
            enemyAnimator.WalkSpeed = walkSpeed;
        }
        if (enemyPlatformController is not null && Host!.Time.FrameCount % environmentCheckInternal == 0)
            CheckSurroundings(enemyPlatformController);
        if (isFireDamageOverTimeEnabled)
            ApplyFireDamage();
        CheckDeathFinished();
    }

    private void CheckSurroundings(EnemyPlatformController mover)
    {
        // Kept a little inside the body: a body radius of 0.5 checks with 0.3.
        var radius = bodyRadius - FRONT_CHECK_SHRINK;
        if (mover.FrontCheck(obstacleMask, radius))
            mover.HorizontalInput = -mover.HorizontalInput;
        // Clearing the flag makes each landing draw only once. A factor of 1 keeps the direction
        // and -1 turns it round.
        if (mover.secondFalls)
        {
            mover.HorizontalInput *= Host!.Random.Next(0, 2) == 0 ? 1f : -1f;
            mover.secondFalls = false;
        }
    }

    protected override void OnTriggerEnter(Collider other) => HandleLightStone(other);
}
