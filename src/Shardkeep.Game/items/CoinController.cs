using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// One coin, pooled. Each time it is pulled from its pool it hops out with a random push, sparkles,
/// lies about for its consumable lifetime (blinking at the end) and goes back to the pool. Picked up,
/// it is credited at once, spins faster and rises for a moment before it goes back.
/// </summary>
public sealed class CoinController : ConsumableController, IPooledObject
{
    public const int COIN_POOL_SMALL_SIZE = 100;
    public const int COIN_POOL_MEDIUM_SIZE = 50;
    public const int COIN_POOL_LARGE_SIZE = 25;
    public const int COIN_SMALL_VALUE = 1;
    public const int COIN_MEDIUM_VALUE = 5;
    public const int COIN_LARGE_VALUE = 10;

    /// <summary>The animator's float parameter for the turning speed.</summary>
    public const string FLIP_SPEED_PARAMETER = "FlipSpeed";

    /// <summary>Game seconds the rise after a pick-up lasts.</summary>
    public const float PICKUP_ANIM_DURATION = 0.25f;

    public const float PICKUP_FLIP_SPEED = 2f;

    /// <summary>How much higher the upward push may be than <see cref="spawnForce"/>'s y.</summary>
    public const float SPAWN_FORCE_Y_SPREAD = 100f;

    public CoinSize coinSize;

    /// <summary>The sparkles, restarted on every spawn.</summary>
    public List<ParticleSystem> particleSystems = [];

    public Body? body;
    public BoxCollider? pickupCollider;
    public Animator? animator;
    public int coinValue = COIN_SMALL_VALUE;
    public Vector2 pickupAnimPositionOffset = new(0f, 3f);

    /// <summary>The push of the last spawn.</summary>
    public Vector2 randomForceVector;

    /// <summary>Sideways bound and least upward push of a spawn, by size.</summary>
    public Vector2 spawnForce;

    private bool isJustCreated = true;
    private bool hasLived;
    private bool isPickedUp;
    private Vector2 pickupStart;
    private float pickupProgress;
    private long pickupFrame = -1;

    public PooledObjectInfo? PooledObjectInfo { get; set; }

    /// <summary>True from a pick-up until the coin is back in its pool.</summary>
    public bool IsPickedUp => isPickedUp;

    /// <summary>The animator state of each size.</summary>
    public string StateName => coinSize switch
    {
        CoinSize.Small => "small",
        CoinSize.Large => "large",
        _ => "medium",
    };

    /// <summary>The creation hook: the parts and the size's value and push; the life starts with each spawn.</summary>
    protected override void Awake()
    {
        body ??= GetComponent<Body>();
        pickupCollider ??= GetComponent<BoxCollider>();
        animator ??= GetComponent<Animator>();
        GetCoinValue();
        GetSpawnForce();
    }

    protected override void OnEnable()
    {
        // A pool makes its clones active and puts them away at once: that is no spawn.
        if (isJustCreated)
        {
            isJustCreated = false;
            return;
        }
        Spawn();
    }

    /// <summary>A coin that was made active and stayed so (outside a pool, or grown by an empty one) spawns now.</summary>
    protected override void Start()
    {
        if (!hasLived)
            Spawn();
    }

    protected override void OnDisable()
    {
        foreach (var sparkle in particleSystems)
            sparkle.Stop(clear: true);
    }

    /// <summary>Sets <see cref="coinValue"/> from the size: 1, 5 or 10 (left as it is for an unknown size).</summary>
    public void GetCoinValue()
    {
        switch (coinSize)
        {
            case CoinSize.Small:
                coinValue = COIN_SMALL_VALUE;
                break;
            case CoinSize.Medium:
                coinValue = COIN_MEDIUM_VALUE;
                break;
            case CoinSize.Large:
                coinValue = COIN_LARGE_VALUE;
                break;
        }
    }

    /// <summary>Sets <see cref="spawnForce"/> from the size (left as it is for an unknown size).</summary>
    public void GetSpawnForce()
    {
        switch (coinSize)
        {
            case CoinSize.Small:
                spawnForce = new Vector2(100f, 200f);
                break;
            case CoinSize.Medium:
                spawnForce = new Vector2(150f, 300f);
                break;
            case CoinSize.Large:
                spawnForce = new Vector2(200f, 400f);
                break;
        }
    }

    /// <summary>
    /// Credits the coin: its value is returned at once and it rises out of play. A coin already on
    /// its way up is worth nothing more.
    /// </summary>
    public int PickUp()
    {
        if (isPickedUp || isDestroyed)
            return 0;
        isPickedUp = true;
        // The lifetime and its blinking end here; the rise shows the coin whole.
        StopAllTasks();
        SetRenderersVisible(true);
        pickupFrame = Host!.Time.FrameCount;
        BeginPickupRise();
        return coinValue;
    }

    /// <summary>Once only: marks the coin gone and returns it to its pool.</summary>
    public override void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        PushBackToPool();
    }

    /// <summary>Back into its pool; a coin that belongs to none is destroyed.</summary>
    public void PushBackToPool()
    {
        PooledObjectInfo.ReturnOrDestroy(PooledObjectInfo, SceneObject);
    }

    // The rise is stepped in LateUpdate, not a timed task: picking coins up is steady play and must
    // not allocate. LateUpdate follows the frame's tasks, so the coin goes back to its pool when the
    // task did and the next drop finds the pool as it did.
    private void BeginPickupRise()
    {
        if (body is not null)
            body.Simulated = false;
        if (pickupCollider is not null)
            pickupCollider.Enabled = false;
        SetFlipSpeed(PICKUP_FLIP_SPEED);
        pickupStart = Transform.Position;
        pickupProgress = 0f;
        StepPickupRise();
    }

    /// <summary>The rise from 0 to below 1 a frame at a time, then once at 1, then back to the pool.</summary>
    private void StepPickupRise()
    {
        MovePickedUp(pickupProgress);
        pickupProgress += Host!.Time.FrameDeltaTime / PICKUP_ANIM_DURATION;
    }

    protected override void LateUpdate()
    {
        if (!isPickedUp || isDestroyed || Host!.Time.FrameCount == pickupFrame)
            return;
        if (pickupProgress < 1f)
        {
            StepPickupRise();
            return;
        }
        MovePickedUp(1f);
        Destroy();
    }

    private void MovePickedUp(float t) => Transform.Position = Vector2.Lerp(pickupStart, pickupStart + pickupAnimPositionOffset, t);

    private void Spawn()
    {
        hasLived = true;
        CollectSpriteRenderers();
        StartBlinkAndDestroyTask();
        if (body is not null)
        {
            body.Simulated = true;
            body.Velocity = Vector2.Zero;
        }
        if (pickupCollider is not null)
            pickupCollider.Enabled = true;
        isDestroyed = false;
        isPickedUp = false;
        SetRenderersVisible(true);
        SetFlipSpeed(1f);
        foreach (var sparkle in particleSystems)
        {
            sparkle.Clear();
            sparkle.Play();
        }
        var random = Host!.Random.Stream(RandomStreams.DROPS);
        randomForceVector = new Vector2(random.Range(-spawnForce.X, spawnForce.X), random.Range(spawnForce.Y, spawnForce.Y + SPAWN_FORCE_Y_SPREAD));
        body?.AddForce(randomForceVector);
        // Coins of one drop should not turn in step.
        animator?.Play(StateName, random.Value);
    }

    private void SetFlipSpeed(float speed)
    {
        if (animator is null)
            return;
        // The engine's states have no speed parameter: the coin mirrors the parameter onto the animator.
        animator.SetFloat(FLIP_SPEED_PARAMETER, speed);
        animator.Speed = speed;
    }
}
