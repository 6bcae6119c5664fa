using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>
/// Meteors falling behind the arena: a meteor that reaches one of the shower's landing triggers is
/// taken out of the sky and bursts there with a pooled impact.
/// </summary>
public sealed class MeteorShowerEffectController : CustomBehaviour
{
    public ObjectTemplate? explosionEffectTemplate;
    public int maxPoolSizeForExplosionEffect = 2;

    private ParticleSystem? particles;
    private ObjectPooler? explosionPool;

    public ObjectPooler? ExplosionPool => explosionPool;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        if (explosionEffectTemplate is not null)
            explosionPool = new ObjectPooler(explosionEffectTemplate, maxPoolSizeForExplosionEffect, containerParent: Transform);
        if (particles is not null)
        {
            // The engine removes an entering meteor itself (its remaining life ends there).
            particles.Trigger.Source ??= new PhysicsParticleWorld(Host!.Physics);
            particles.Trigger.Enter = ParticleTriggerAction.Kill;
            particles.Triggered += OnParticleTrigger;
        }
    }

    protected override void OnDestroy()
    {
        if (particles is not null)
            particles.Triggered -= OnParticleTrigger;
    }

    private void OnParticleTrigger(ParticleSystem system, ParticleTriggerEvent trigger)
    {
        if (trigger.Type != ParticleTriggerEventType.Enter || explosionPool is null)
            return;
        var impact = explosionPool.Pull().SceneObject;
        impact.Transform.Position = trigger.Position;
        impact.Transform.Rotation = 0f;
    }
}
