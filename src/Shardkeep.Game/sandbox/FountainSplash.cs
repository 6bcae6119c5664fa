using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>Where a fountain drop meets the floor or a ledge, a couple of flecks jump up from the splash system.</summary>
public sealed class FountainSplash : CustomBehaviour
{
    public const int FLECKS_PER_DROP = 2;

    public ParticleSystem? fountain;
    public ParticleSystem? splash;

    private readonly Action<ParticleSystem, ParticleCollisionEvent> onCollided;

    public FountainSplash() => onCollided = OnDropLanded;

    /// <summary>Drops that have landed since the scene started.</summary>
    public int Splashes { get; private set; }

    protected override void OnEnable()
    {
        fountain?.Collided += onCollided;
    }

    protected override void OnDisable()
    {
        fountain?.Collided -= onCollided;
    }

    private void OnDropLanded(ParticleSystem system, ParticleCollisionEvent hit)
    {
        Splashes++;
        if (splash is null || hit.Normal.Y < 0.5f)
            return;
        splash.Transform.Position = hit.Point + hit.Normal * 0.05f;
        splash.Emit(FLECKS_PER_DROP);
    }
}
