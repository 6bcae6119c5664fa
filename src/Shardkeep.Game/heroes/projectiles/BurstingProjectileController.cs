using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>
/// A projectile flying straight along its own right axis with a flame trail: it bursts on the first
/// enemy it meets and goes back to its pool once the trail has died away.
/// </summary>
public abstract class BurstingProjectileController : PlayerProjectileController
{
    public ParticleSystem? fireParticles;
    public SpriteRenderer? spriteRenderer;

    private Action? stopParticles;

    protected override void Awake()
    {
        base.Awake();
        fireParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        spriteRenderer = GetComponent<SpriteRenderer>();
        stopParticles = () => fireParticles?.Stop();
    }

    protected override void OnEnable()
    {
        spriteRenderer?.Visible = true;
        StartTask(Destroy(stopParticles));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        fireParticles?.Stop(clear: true);
    }

    public override void Throw(float direction)
    {
        FaceDirection(direction);
        Launch(SPEED * direction * RightAxis);
        fireParticles?.Play();
    }

    public override void OnHit()
    {
        Halt();
        spriteRenderer?.Visible = false;
        fireParticles?.Stop();
    }

    protected override void Update() => ReturnWhenFaded(fireParticles);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CanHit(other))
            return;
        DealDamage(other, MAGIC_DAMAGE_FACTOR, Element.None);
        OnHit();
    }
}
