using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>
/// The Wizard's ball of fire or ice, all particles: fire bursts on the first enemy it meets and
/// burns hard; ice chills lightly every enemy it passes through.
/// </summary>
public sealed class WizardElementalBallController : PlayerProjectileController
{
    public const string FIRE_PARTICLES = "FireParticles";
    public const string ICE_PARTICLES = "IceParticles";

    /// <summary>Damage per point of Magic of a fire ball.</summary>
    public const float FIRE_DAMAGE_FACTOR = 30f;

    /// <summary>Damage per point of Magic of an ice ball.</summary>
    public const float ICE_DAMAGE_FACTOR = 1f;

    public ParticleSystem? fireParticles;
    public ParticleSystem? iceParticles;
    public ParticleSystem? activeParticles;
    public Element element = Element.Fire;

    private Action? stopParticles;

    protected override void Awake()
    {
        base.Awake();
        fireParticles = SceneObject.FindChild(FIRE_PARTICLES)?.GetComponent<ParticleSystem>();
        iceParticles = SceneObject.FindChild(ICE_PARTICLES)?.GetComponent<ParticleSystem>();
        stopParticles = () => activeParticles?.Stop();
    }

    protected override void OnEnable() => StartTask(Destroy(stopParticles));

    protected override void OnDisable()
    {
        base.OnDisable();
        fireParticles?.Stop(clear: true);
        iceParticles?.Stop(clear: true);
    }

    /// <summary>Throws a ball of the element it last had (fire at first).</summary>
    public override void Throw(float direction) => Throw(direction, element);

    public void Throw(float direction, Element element)
    {
        this.element = element;
        var isFire = element == Element.Fire;
        activeParticles = isFire ? fireParticles : iceParticles;
        // Only the chosen element shows, even on a clone that last flew as the other.
        (isFire ? iceParticles : fireParticles)?.Stop(clear: true);
        FaceDirection(direction);
        Launch(SPEED * direction * RightAxis);
        activeParticles?.Play();
    }

    public override void OnHit()
    {
        if (element == Element.Fire)
            activeParticles?.Stop();
    }

    protected override void Update() => ReturnWhenFaded(activeParticles);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CanHit(other))
            return;
        if (element == Element.Fire)
        {
            Halt();
            DealDamage(other, FIRE_DAMAGE_FACTOR, Element.Fire);
        }
        else
        {
            DealDamage(other, ICE_DAMAGE_FACTOR, Element.Ice);
        }
        OnHit();
    }
}
