using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>
/// The base of what a hero's special power shoots: a pooled, gravity-free body with a trigger that
/// hurts what it meets tagged "Enemy". Each hit is worth the owner's Magic at the moment of the hit
/// times the projectile's factor; the hit goes to the enemy behaviour above the struck collider.
/// </summary>
public abstract class PlayerProjectileController : CustomBehaviour, IProjectile, IPooledObject
{
    /// <summary>Units per second every hero projectile flies at.</summary>
    public const float SPEED = 25f;

    /// <summary>Seconds a projectile lives before it returns to its pool.</summary>
    public const float LIFETIME = 2f;

    /// <summary>Damage per point of the owner's Magic.</summary>
    public const float MAGIC_DAMAGE_FACTOR = 50f;

    protected Body? body;
    protected Collider? damageCollider;

    /// <summary>Set by <see cref="Throw"/>: from then on the projectile may return once its particles are gone.</summary>
    protected bool isThrown;

    private SceneObject? owner;
    private PooledObjectInfo? pooledObjectInfo;

    /// <summary>The hero's scene object; hits name it as their source.</summary>
    public virtual SceneObject? Owner
    {
        get => owner;
        set => owner = value;
    }

    public virtual PooledObjectInfo? PooledObjectInfo
    {
        get => pooledObjectInfo;
        set => pooledObjectInfo = value;
    }

    public Body? Body => body;
    public Collider? DamageCollider => damageCollider;
    public bool IsThrown => isThrown;

    /// <summary>Launches the projectile: 1 to the right, −1 to the left.</summary>
    public virtual void Throw(float direction)
    {
    }

    /// <summary>Called after a hit has been dealt.</summary>
    public virtual void OnHit()
    {
    }

    /// <summary>
    /// The life timer: after <see cref="LIFETIME"/> seconds the projectile returns to its pool; a
    /// clone that belongs to no pool runs <paramref name="destroyAction"/> instead.
    /// </summary>
    public virtual IEnumerator Destroy(Action? destroyAction)
    {
        yield return WaitForSecondsTask(LIFETIME);
        if (PooledObjectInfo is not null)
            ReturnToPool();
        else
            destroyAction?.Invoke();
    }

    protected override void Awake()
    {
        body = GetComponent<Body>();
        damageCollider = GetComponent<Collider>();
    }

    protected override void OnDisable()
    {
        // Back in the pool: still, harmless, and ready for the next throw.
        isThrown = false;
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (damageCollider is not null)
            damageCollider.Enabled = false;
    }

    /// <summary>Hands the clone back to its pool; a clone of no pool is destroyed.</summary>
    protected void ReturnToPool()
    {
        isThrown = false;
        Core.PooledObjectInfo.ReturnOrDestroy(PooledObjectInfo, SceneObject);
    }

    /// <summary>Returns the projectile once it was thrown and its particles have all gone.</summary>
    protected void ReturnWhenFaded(ParticleSystem? particles)
    {
        if (isThrown && particles is not null && !particles.IsAlive())
            ReturnToPool();
    }

    /// <summary>Starts flying <paramref name="velocity"/> with the trigger armed.</summary>
    protected void Launch(Vector2 velocity)
    {
        isThrown = true;
        if (body is not null)
            body.Velocity = velocity;
        if (damageCollider is not null)
            damageCollider.Enabled = true;
    }

    /// <summary>Stops dead and stops hurting.</summary>
    protected void Halt()
    {
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (damageCollider is not null)
            damageCollider.Enabled = false;
    }

    /// <summary>Whether this contact is an enemy the projectile can still hurt.</summary>
    protected bool CanHit(Collider other) =>
        other.SceneObject.CompareTag(GameManager.ENEMY_TAG) && damageCollider is { Enabled: true };

    /// <summary>Deals the owner's Magic × <paramref name="factor"/> to the enemy behind <paramref name="other"/>.</summary>
    protected void DealDamage(Collider other, float factor, Element element)
    {
        if (Owner is not { IsDestroyed: false } source || source.GetComponent<PlayerController>() is not { } hero)
            return;
        var target = other.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<CustomBehaviour>();
        target?.ApplyDamage(new DamageInfo(hero.CharacterAttributes.Magic * factor, element, source));
    }

    /// <summary>The projectile's own right axis, turned by its rotation.</summary>
    protected Vector2 RightAxis => MathUtil.Rotate(Vector2.UnitX, Transform.Rotation);

    /// <summary>Mirrors the projectile to face <paramref name="direction"/>, keeping its size.</summary>
    protected void FaceDirection(float direction)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector2(direction < 0f ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y);
    }
}
