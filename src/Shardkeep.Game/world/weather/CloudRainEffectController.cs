using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>
/// The rain under a storm cloud: every drop that hits something leaves a pooled splash there. The pool
/// hangs under the level's dressing, not the cloud, so splashes stay put while the cloud drifts on.
/// </summary>
public sealed class CloudRainEffectController : CustomBehaviour
{
    /// <summary>Splashes sit a little below the hit point so they rise out of the surface.</summary>
    public const float SPLASH_DROP = 0.4f;

    public ObjectTemplate? rainSplashEffectTemplate;
    public int maxPoolSizeForRainSplashEffect = 100;

    private ParticleSystem? particles;
    private ObjectPooler? splashPool;

    public ObjectPooler? SplashPool => splashPool;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        if (rainSplashEffectTemplate is not null)
            splashPool = new ObjectPooler(rainSplashEffectTemplate, maxPoolSizeForRainSplashEffect, containerParent: Transform.Root);
        if (particles is not null)
        {
            particles.Collision.World ??= new PhysicsParticleWorld(Host!.Physics);
            particles.Collided += OnParticleCollision;
        }
    }

    protected override void OnDestroy()
    {
        if (particles is not null)
            particles.Collided -= OnParticleCollision;
        splashPool?.Destroy();
    }

    private void OnParticleCollision(ParticleSystem system, ParticleCollisionEvent collision)
    {
        if (splashPool is null)
            return;
        var point = collision.Point;
        var splash = splashPool.Pull().SceneObject;
        splash.Transform.Position = point - new System.Numerics.Vector2(0f, SPLASH_DROP);
        splash.Transform.Rotation = 0f;
    }
}
