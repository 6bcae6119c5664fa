/*
 * Steers a flyer with a small state machine split in two: a decision made on every fifth frame and
 * a movement task that advances once per physics step. Decide settles the target, turns the
 * sprite, probes the platforms and writes state; MakeDecision swaps the running task when state
 * differs from lastState. The tasks watch state themselves and end once it moves on, and
 * MoveVertical also writes it to hand control back to the chase. The usual cycle is MoveTarget,
 * MoveHorizontal inside tiles, MoveVertical once free, then MoveTarget again.
 */
using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// An enemy that ignores gravity and flies straight at a crystal not yet saved (or, out of a broken
/// wall, at the hero). Caught in platform tiles it slides sideways, drops a little and flies on.
/// </summary>
public sealed class FlyingEnemyController : EnemyControllerBase
{
    public const float BASE_FLY_SPEED = 1.5f;
    public const float ANIMATION_WALK_SPEED = 1.4f;
    public const int DECISION_INTERVAL = 5;
    public const float FACING_DEAD_ZONE = 0.1f;
    public const float SLIDE_DISTANCE = 15f;
    public const float SLIDE_BACK_DISTANCE = 16f;
    public const float DROP_DISTANCE = 3f;
    public const float DROP_ARRIVAL = 0.2f;
    public static readonly Vector2 ProbeSize = Vector2.One;

    public FlyingState state = FlyingState.MoveTarget;
    /// <summary>
    /// The state whose task was started last, not the previous value of state. NoAction differs
    /// from MoveTarget, so the first decision with a target starts a task.
    /// </summary>
    public FlyingState lastState = FlyingState.NoAction;
    public bool isGrounded;
    public bool isRightHit;
    public bool isLeftHit;
    public int movingDirection;

    private TaskHandle? movementTask;
    private Body? body;
    private LightStoneContainerController? lightStoneContainer;
    private SceneObject? lightStoneContainerObject;
    private readonly List<Transform> lightStoneTransformList = [];

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { } animator)
            enemyAnimator = new EnemyAnimator(animator);
        body = GetComponent<Body>();
    }

    protected override void Start()
    {
        // Flyers keep their own pace whatever the spawner scaled.
        currentWalkSpeed = BASE_FLY_SPEED;
        if (enemyAnimator is not null)
            enemyAnimator.WalkSpeed = ANIMATION_WALK_SPEED;
        SetWalkSpeed(BASE_FLY_SPEED);
        enemyProperties.Name = SceneObject.Name;
        CollectSpriteRenderers();
        SetMoveSpeed(BASE_FLY_SPEED);
    }

    public override void SetMoveSpeed(float speed)
    {
        // Both speed setters write flySpeed, so the later call decides the pace; SetWalkSpeed also
        // drives the walking flag, which a speed of 0 clears.
        flySpeed = speed;
        if (enemyAnimator is not null)
            enemyAnimator.MoveSpeed = speed;
    }

    public override void SetWalkSpeed(float speed)
    {
        flySpeed = speed;
        if (enemyAnimator is not null)
            enemyAnimator.IsWalking = speed != 0f;
    }

    protected override void Update()
    {
        // Burning counts every frame's time, so a flyer burns as long and as hard as a walker.
        if (isFireDamageOverTimeEnabled)
            ApplyFireDamage();
        if (IsDead)
            StopTask(movementTask);
        else if (Host!.Time.FrameCount % DECISION_INTERVAL == 0)
            Decide();
        CheckDeathFinished();
    }

    private void Decide()
    {
        CheckTargetTransformIsAvaible();
        // A slide sets its own facing, so the target doesn't turn the sprite then. Inside the dead
        // zone the old facing stays: dx 0.05 changes nothing, dx -0.3 gives a scale of (-1, 1).
        if (targetTransform is not null && state != FlyingState.MoveHorizontal)
        {
            var dx = targetTransform.Position.X - Transform.Position.X;
            if (dx <= -FACING_DEAD_ZONE)
                Transform.LocalScale = new Vector2(-1f, 1f);
            else if (dx >= FACING_DEAD_ZONE)
                Transform.LocalScale = Vector2.One;
        }
        // Wall enemies skip the probes, so tiles don't push them out of the chase. For the rest
        // lastState keeps the order: touching tiles starts a slide except during a drop, and
        // leaving them starts a drop only after a slide. When a drop ends, MoveTarget is started
        // before a later decision can choose another slide.
        if (!wallEnemy)
        {
            CheckPlatforms();
            if (isGrounded && lastState != FlyingState.MoveVertical)
                state = FlyingState.MoveHorizontal;
            else if (!isGrounded && lastState == FlyingState.MoveHorizontal)
                state = FlyingState.MoveVertical;
        }
        if (lastState != state && targetTransform is not null)
            MakeDecision();
    }

    /// <summary>
    /// A living target is kept until its crystal is fully healed. A missing or destroyed one is
    /// replaced, by the hero for wall enemies and by a crystal for the rest.
    /// </summary>
    private void CheckTargetTransformIsAvaible()
    {
        if (targetTransform is not null && !targetTransform.SceneObject.IsDestroyed)
        {
            if (wallEnemy)
                return;
            var crystal = targetTransform.SceneObject.GetComponent<LightStoneController>();
            if (crystal is null || !crystal.IsFullyHealed)
                return;
            PickCrystal();
            // A chase already running reads targetTransform at each step, so it turns to the new
            // crystal without a restart.
            state = FlyingState.MoveTarget;
            return;
        }
        if (wallEnemy)
        {
            if (GameManager.Instance?.PlayerInfo?.PlayerController is { } hero)
            {
                targetPlayerController = hero;
                targetTransform = hero.Transform;
            }
        }
        else
        {
            PickCrystal();
        }
        state = FlyingState.MoveTarget;
    }

    // With no candidate left the old target stays.
    private void PickCrystal()
    {
        CollectLightStoneTransforms();
        if (lightStoneTransformList.Count > 1)
            targetTransform = lightStoneTransformList[Host!.Random.Next(0, lightStoneTransformList.Count)];
        else if (lightStoneTransformList.Count == 1)
            targetTransform = lightStoneTransformList[0];
    }

    private void CollectLightStoneTransforms()
    {
        if (lightStoneContainerObject is null || lightStoneContainerObject.IsDestroyed)
        {
            lightStoneContainerObject = Host!.Graph.FindWithTag(GameManager.LIGHT_STONE_CONTAINER_TAG);
            lightStoneContainer = lightStoneContainerObject?.GetComponent<LightStoneContainerController>();
        }
        lightStoneTransformList.Clear();
        if (lightStoneContainer is null)
            return;
        foreach (var crystal in lightStoneContainer.lightStoneControllerList)
        {
            if (!crystal.IsFullyHealed)
                lightStoneTransformList.Add(crystal.Transform);
        }
    }

    private void CheckPlatforms()
    {
        var physics = Host!.Physics;
        var position = Transform.Position;
        // isGrounded means an obstacle overlaps the probe at the flyer's own position, not that it
        // stands on something. The side probes sit one unit out and one up: from (4, 2) they look
        // at (5, 3) and (3, 3).
        isGrounded = physics.OverlapBox(position, ProbeSize, obstacleMask) is not null;
        isRightHit = physics.OverlapBox(position + new Vector2(1f, 1f), ProbeSize, obstacleMask) is not null;
        isLeftHit = physics.OverlapBox(position + new Vector2(-1f, 1f), ProbeSize, obstacleMask) is not null;
    }

    private void MakeDecision()
    {
        // The old task is stopped before the new one starts, so that two tasks don't move the body
        // at once.
        StopTask(movementTask);
        movementTask = state switch
        {
            FlyingState.MoveTarget => StartTask(MoveTarget()),
            FlyingState.MoveHorizontal => StartTask(MoveHorizontal()),
            FlyingState.MoveVertical => StartTask(MoveVertical()),
            _ => null,
        };
        lastState = state;
    }

    private void StepTowards(Vector2 destination)
    {
        if (body is null)
            return;
        var position = body.Position;
        var step = flySpeed * Host!.Time.FixedDeltaTime;
        var offset = destination - position;
        var distance = offset.Length();
        // A step longer than the distance left lands exactly on the destination instead of
        // overshooting, and the zero test keeps the division defined. At speed 1.5 and a physics
        // step of 0.02, one call covers 0.03 units.
        body.MovePosition(distance <= step || distance == 0f ? destination : position + offset / distance * step);
    }

    private IEnumerator MoveTarget()
    {
        while (state == FlyingState.MoveTarget && targetTransform is not null && !targetTransform.SceneObject.IsDestroyed)
        {
            yield return Wait.PhysicsStep;
            // State and target can change during the wait, so both are checked again before the
            // body moves.
            if (state != FlyingState.MoveTarget || targetTransform is null || targetTransform.SceneObject.IsDestroyed)
                yield break;
            StepTowards(targetTransform.Position);
        }
    }

    private IEnumerator MoveHorizontal()
    {
        // An obstacle on the right sends the slide right without a draw; otherwise a coin toss
        // picks the side.
        movingDirection = isRightHit || Host!.Random.Next(0, 2) == 0 ? 1 : -1;
        Transform.LocalScale = new Vector2(movingDirection, 1f);
        var destination = Transform.Position + new Vector2(SLIDE_DISTANCE * movingDirection, 0f);
        while (state == FlyingState.MoveHorizontal)
        {
            yield return Wait.PhysicsStep;
            if (state != FlyingState.MoveHorizontal)
                yield break;
            StepTowards(destination);
            if (isRightHit || isLeftHit)
            {
                // A side hit pulls the destination back past the start and flips the sprite.
                // Starting at x 0 and moving right, the first pull turns 15 into -1, or into -17
                // when the flyer is still inside tiles.
                var shifts = isGrounded ? 2 : 1;
                destination.X -= SLIDE_BACK_DISTANCE * movingDirection * shifts;
                Transform.LocalScale = new Vector2(-movingDirection, 1f);
            }
        }
    }

    private IEnumerator MoveVertical()
    {
        var destination = Transform.Position - new Vector2(0f, DROP_DISTANCE);
        while (state == FlyingState.MoveVertical)
        {
            yield return Wait.PhysicsStep;
            if (state != FlyingState.MoveVertical)
                yield break;
            StepTowards(destination);
            // Only state changes here; lastState still says MoveVertical, so the next decision
            // sees the difference and starts the chase. A drop from y 5 aims at 2 and already
            // counts as done at 2.1.
            if (MathF.Abs(Transform.Position.Y - destination.Y) < DROP_ARRIVAL)
                state = FlyingState.MoveTarget;
        }
    }

    protected override void OnTriggerEnter(Collider other) => HandleLightStone(other);
}
