using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// A thrown inventory weapon, pooled. A throw launches it along an arc, spinning or pointing along
/// its path; Fire and Ice weapons are tinted and trail embers or frost. Its trigger flies through
/// the level's solid shapes and bursts on the triggers it meets: a target's hurt box (a trigger with
/// a kinematic body under a parent) takes the damage. A passthrough weapon flies on through every
/// target; the others go back to the pool at the first. Either way it is back 2 s after the throw.
/// </summary>
public class ThrowableController : CustomBehaviour, IPooledObject, IProjectile
{
    /// <summary>Game seconds from a throw to the weapon's return to its pool.</summary>
    public const float RETURN_DELAY = 2f;

    /// <summary>The size of the angular impulse of a spinning throw (clockwise to the right).</summary>
    public const float TORQUE_IMPULSE = 30f;

    /// <summary>Particles of the burst where a weapon hits.</summary>
    public const int HIT_BURST_PARTICLES = 100;

    public float baseDamage = 60f;
    public bool passthrough;
    public bool applyTorque;
    public Element element;
    public ParticleSystem? fireEffectElemental;
    public ParticleSystem? iceEffectElemental;
    public Color colorFire = Color.FromHex("feae34");
    public Color colorIce = Color.FromHex("2ce8f5");
    public Body? body;
    public Collider? damageCollider;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The trail of the current throw's element (none for None).</summary>
    public ParticleSystem? selectedEffectElemental;

    /// <summary>The impulse of a throw to the right; a throw to the left mirrors x.</summary>
    public Vector2 impulseVector = new(20f, 7f);

    public Direction direction = Direction.Right;

    /// <summary>What a hit deals: the base damage times the thrower's factor.</summary>
    public float damage;

    public bool isJustCreated = true;

    private bool hasLived;
    private bool isFlying;
    private float flightTime;

    public PooledObjectInfo? PooledObjectInfo { get; set; }
    public SceneObject? Owner { get; set; }

    protected override void Awake()
    {
        body ??= GetComponent<Body>();
        damageCollider ??= FindTrigger();
        spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        // A pool makes its clones active and puts them away at once: that is no throw.
        if (isJustCreated)
        {
            isJustCreated = false;
            return;
        }
        Activate();
    }

    /// <summary>A weapon made active that stayed so (outside a pool, or grown by an empty one) starts its flight time now.</summary>
    protected override void Start()
    {
        if (!hasLived)
            Activate();
    }

    protected override void OnDisable()
    {
        isFlying = false;
        StopTrails();
        if (damageCollider is not null)
            damageCollider.Enabled = false;
    }

    /// <summary>Launches the weapon; <paramref name="damageFactor"/> scales its base damage.</summary>
    public virtual void Throw(Direction direction, float damageFactor, Element element)
    {
        this.direction = direction;
        this.element = element;
        if (damageCollider is not null)
            damageCollider.Enabled = true;
        var impulse = new Vector2(impulseVector.X * (int)direction, impulseVector.Y);
        if (applyTorque)
            Transform.LocalScale = new Vector2(SignOrOne(impulse.X), Transform.LocalScale.Y);
        SelectElementalEffect(element);
        Launch(impulse);
        damage = baseDamage * damageFactor;
    }

    /// <summary>Counts the flight time (the frame of the activation included) and returns the weapon when it is over.</summary>
    protected override void Update()
    {
        if (!isFlying)
            return;
        flightTime += Host!.Time.FrameDeltaTime;
        if (flightTime >= RETURN_DELAY - 1e-4f)
        {
            isFlying = false;
            PushBackToPool();
        }
    }

    /// <summary>Every physics step a weapon that does not spin points along its path.</summary>
    protected override void FixedUpdate()
    {
        if (!applyTorque && body is { } moving && moving.Velocity.LengthSquared() > 1e-8f)
            Transform.Rotation = moving.Velocity.GetAngle();
    }

    /// <summary>Solid shapes are flown through; a trigger is hit, and hurt if it is a target's.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger)
            return;
        if (other.Transform.Parent is { } parent && other.AttachedBody is { Type: BodyType.Kinematic })
            parent.SceneObject.GetComponentInParent<CustomBehaviour>()?.ApplyDamage(new DamageInfo(damage, element, Owner, GameManager.COLLECTIBLE_WEAPON_TAG));
        OnHit();
    }

    /// <summary>A burst where the weapon is; unless it passes through, the weapon goes back to its pool.</summary>
    public virtual void OnHit()
    {
        SpawnExplosion(element);
        if (passthrough)
            return;
        StopAllTasks();
        PushBackToPool();
    }

    /// <summary>Back into its pool; a weapon that belongs to none is destroyed.</summary>
    public void PushBackToPool()
    {
        PooledObjectInfo.ReturnOrDestroy(PooledObjectInfo, SceneObject);
    }

    /// <summary>An explosion from the game's pool at the weapon's position, bursting in the element's colours.</summary>
    protected void SpawnExplosion(Element burstElement)
    {
        if (GameManager.Instance?.ExplosionPool is not { } pool)
            return;
        var info = pool.Pull();
        info.SceneObject.Transform.Position = Transform.Position;
        info.SceneObject.GetComponent<ExplosionEffectController>()?.Burst(burstElement, HIT_BURST_PARTICLES);
    }

    /// <summary>Starts the flight from rest: the impulse at once and, for a spinning weapon, its turn.</summary>
    protected void Launch(Vector2 impulse)
    {
        if (body is null)
            return;
        // A pooled weapon keeps the motion of its last flight until a throw clears it.
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        Transform.Rotation = 0f;
        body.AddImpulse(impulse);
        if (applyTorque)
        {
            // A pulled weapon's shapes rejoin its body lazily; asking for the body binds them now, so
            // the turn uses the weapon's own inertia.
            _ = damageCollider?.AttachedBody;
            body.AddAngularImpulse(SignOrOne(impulse.X) * -TORQUE_IMPULSE);
        }
        else if (body.Velocity.LengthSquared() > 1e-8f)
            Transform.Rotation = body.Velocity.GetAngle();
    }

    // The return is a plain timer rather than a timed task: the hero throws often, and a throw
    // should allocate nothing.
    private void Activate()
    {
        hasLived = true;
        StopAllTasks();
        flightTime = 0f;
        isFlying = true;
    }

    private void SelectElementalEffect(Element throwElement)
    {
        StopTrails();
        switch (throwElement)
        {
            case Element.Fire:
                Tint(colorFire);
                selectedEffectElemental = fireEffectElemental;
                break;
            case Element.Ice:
                Tint(colorIce);
                selectedEffectElemental = iceEffectElemental;
                break;
            default:
                Tint(Color.White);
                selectedEffectElemental = null;
                break;
        }
        selectedEffectElemental?.Play();
    }

    private void Tint(Color color)
    {
        if (spriteRenderer is not null)
            spriteRenderer.Color = color;
    }

    private void StopTrails()
    {
        fireEffectElemental?.Stop(clear: true);
        iceEffectElemental?.Stop(clear: true);
    }

    private Collider? FindTrigger()
    {
        foreach (var component in SceneObject.Components)
        {
            if (component is Collider { IsTrigger: true } trigger)
                return trigger;
        }
        return null;
    }

    private static float SignOrOne(float value) => value < 0f ? -1f : 1f;
}
