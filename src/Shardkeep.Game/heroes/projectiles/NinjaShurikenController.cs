/*
 * Flies a pooled projectile level until it strikes an enemy or its lifetime ends. OnEnable shows
 * the sprite and starts the life timer, Throw launches it, and a valid contact deals damage before
 * OnHit halts and hides it. Update then hands it back once the particles are gone, and OnDisable
 * resets it for reuse.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>The Ranger's spinning shuriken: it sticks in the first enemy it meets.</summary>
public sealed class NinjaShurikenController : PlayerProjectileController
{
    /// <summary>Degrees per second it spins, clockwise when thrown to the right.</summary>
    public const float SPIN = 1000f;

    public ParticleSystem? shadowParticles;
    public SpriteRenderer? spriteRenderer;

    private Action? stopParticles;

    protected override void Awake()
    {
        base.Awake();
        shadowParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        spriteRenderer = GetComponent<SpriteRenderer>();
        stopParticles = () => shadowParticles?.Stop();
    }

    protected override void OnEnable()
    {
        spriteRenderer?.Visible = true;
        // The timer runs from enabling, not from Throw; the callback is used only by a clone
        // without a pool.
        StartTask(Destroy(stopParticles));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        shadowParticles?.Stop(clear: true);
    }

    public override void Throw(float direction)
    {
        Launch(new Vector2(SPEED * direction, 0f));
        // Direction 1 gives -1000 and direction -1 gives 1000.
        if (body is not null)
            body.AngularVelocity = -SPIN * direction;
        shadowParticles?.Play();
    }

    public override void OnHit()
    {
        Halt();
        spriteRenderer?.Visible = false;
        shadowParticles?.Stop();
    }

    protected override void Update() => ReturnWhenFaded(shadowParticles);

    protected override void OnTriggerEnter(Collider other)
    {
        // Halt disables the collider, so a second contact after a hit is rejected here.
        if (!CanHit(other))
            return;
        DealDamage(other, MAGIC_DAMAGE_FACTOR, Element.None);
        OnHit();
    }
}
