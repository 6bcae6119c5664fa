using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// The burning patch a fire bomb leaves, pooled: a small body that falls to the ground under the
/// burst, its flames gathered while it falls and spread flat once it lands, and the burning zones
/// that hurt whoever stands in them. It burns for <see cref="BURN_DURATION"/> seconds of game time,
/// flickering out at the end.
/// </summary>
public sealed class FireBombParticleController : ConsumableController, IPooledObject
{
    public const float BURN_DURATION = 5f;

    /// <summary>The flames once the patch lies on the ground: spread out, short and quick.</summary>
    public const float LANDED_SHAPE_RADIUS = 0.7f;
    public const float LANDED_START_LIFETIME = 0.25f;

    public List<FireBombDamageController> fireBombDamageControllerList = [];

    /// <summary>The flames, spread out when the patch lands.</summary>
    public List<ParticleSystem> particleFires = [];

    /// <summary>Every particle system of the patch, shown and hidden with it.</summary>
    public List<ParticleSystem> particleSystemRendererList = [];

    public BoxCollider? boxCollider;
    public Body? body;
    public bool isJustCreated = true;

    private readonly List<(float Radius, FloatRange Lifetime)> fallingFlames = [];
    private Action<bool>? showAction;
    private Action? pushBack;
    private bool hasLived;

    public PooledObjectInfo? PooledObjectInfo { get; set; }

    /// <summary>True once the patch has landed since it was last pulled.</summary>
    public bool IsLanded { get; private set; }

    public FireBombParticleController()
    {
        duration = BURN_DURATION;
        blinkDuration = 1f;
    }

    /// <summary>The creation hook: the patch's parts; each zone burns in the patch's name.</summary>
    protected override void Awake()
    {
        CollectSpriteRenderers();
        particleSystemRendererList.Clear();
        SceneObject.GetComponentsInChildren(particleSystemRendererList, includeInactive: true);
        if (particleFires.Count == 0)
            particleFires.AddRange(particleSystemRendererList);
        foreach (var fire in particleFires)
            fallingFlames.Add((fire.Shape.Radius, fire.StartLifetime));
        fireBombDamageControllerList.Clear();
        SceneObject.GetComponentsInChildren(fireBombDamageControllerList, includeInactive: true);
        foreach (var zone in fireBombDamageControllerList)
            zone.Owner = SceneObject;
        boxCollider ??= GetComponent<BoxCollider>();
        body ??= GetComponent<Body>();
        // Made once, so that a burst allocates no delegates.
        showAction = SetAllRenderersVisible;
        pushBack = PushBackToPool;
    }

    protected override void OnEnable()
    {
        // A pool makes its clones active and puts them away at once: that is no burst.
        if (isJustCreated)
        {
            isJustCreated = false;
            return;
        }
        Activate();
    }

    /// <summary>A patch made active that stayed so (outside a pool, or grown by an empty one) starts burning now.</summary>
    protected override void Start()
    {
        if (!hasLived)
            Activate();
    }

    protected override void OnDisable()
    {
        StopAllTasks();
        SetAllRenderersVisible(false);
    }

    /// <summary>Landing on anything solid spreads the flames over the ground.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        IsLanded = true;
        foreach (var fire in particleFires)
        {
            fire.Shape.Radius = LANDED_SHAPE_RADIUS;
            fire.StartLifetime = LANDED_START_LIFETIME;
        }
    }

    /// <summary>The same lifetime, showing and hiding the flames with the sprites.</summary>
    public override void StartBlinkAndDestroyTask() => blinkAndDestroyTask = StartTask(BlinkAndDestroyTask(showAction!));

    /// <summary>Once per burst: back into the pool.</summary>
    public override void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        PushBackToPool();
    }

    /// <summary>Back into its pool; a patch that belongs to none is destroyed.</summary>
    public void PushBackToPool()
    {
        PooledObjectInfo.ReturnOrDestroy(PooledObjectInfo, SceneObject);
    }

    private void Activate()
    {
        hasLived = true;
        isDestroyed = false;
        IsLanded = false;
        StartDelayed(BURN_DURATION, pushBack!);
        StartBlinkAndDestroyTask();
        SetAllRenderersVisible(true);
        if (boxCollider is not null)
            boxCollider.Enabled = true;
        if (body is not null)
            body.Velocity = Vector2.Zero;
        // Each burst falls with gathered flames, whatever the last one did.
        for (var i = 0; i < particleFires.Count; i++)
        {
            var fire = particleFires[i];
            fire.Shape.Radius = fallingFlames[i].Radius;
            fire.StartLifetime = fallingFlames[i].Lifetime;
            fire.Stop(clear: true);
            fire.Play();
        }
    }

    private void SetAllRenderersVisible(bool visible)
    {
        SetRenderersVisible(visible);
        foreach (var renderer in particleSystemRendererList)
            renderer.Visible = visible;
    }
}
