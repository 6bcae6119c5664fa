using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>
/// A pooled burst of particles: dust for a plain hit, flames for fire, shards of frost for ice. It
/// goes back to its pool once the burst has died away.
/// </summary>
public sealed class ExplosionEffectController : CustomBehaviour, IPooledObject
{
    public ParticleSystem? fireEffect;
    public ParticleSystem? iceEffect;
    public ParticleSystem? dustEffect;

    /// <summary>The system of the current burst; null until one is chosen.</summary>
    public ParticleSystem? activeParticles;

    public PooledObjectInfo? PooledObjectInfo { get; set; }

    protected override void OnEnable() => activeParticles = null;

    /// <summary>Put away mid-burst (a scene load recalls the pools): nothing may linger for the next pull.</summary>
    protected override void OnDisable()
    {
        fireEffect?.Stop(clear: true);
        iceEffect?.Stop(clear: true);
        dustEffect?.Stop(clear: true);
    }

    /// <summary>Emits <paramref name="particleCount"/> particles of the element's burst (any other value: of the current one).</summary>
    public void Burst(Element element, int particleCount)
    {
        SelectParticles(element);
        if (activeParticles is not { } burst)
            return;
        // The pool's clones are made with room for one particle, so that making a hundred explosions
        // at start-up is cheap; a burst grows its system once to what it asks for.
        if (burst.MaxParticles < burst.ParticleCount + particleCount)
            burst.MaxParticles = burst.ParticleCount + particleCount;
        burst.Emit(particleCount);
    }

    /// <summary>Chooses the element's burst without emitting.</summary>
    public void SetParticleType(Element element) => SelectParticles(element);

    protected override void Update()
    {
        if (activeParticles is null || activeParticles.IsAlive())
            return;
        activeParticles.Stop();
        activeParticles = null;
        Core.PooledObjectInfo.ReturnOrDestroy(PooledObjectInfo, SceneObject);
    }

    private void SelectParticles(Element element)
    {
        switch (element)
        {
            case Element.None:
                activeParticles = dustEffect;
                break;
            case Element.Fire:
                activeParticles = fireEffect;
                break;
            case Element.Ice:
                activeParticles = iceEffect;
                break;
        }
    }
}
