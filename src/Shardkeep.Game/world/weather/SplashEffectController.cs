using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>A pooled splash where a rain drop or a meteor lands: plays when pulled, goes back to its pool when spent.</summary>
public sealed class SplashEffectController : CustomBehaviour, IPooledObject
{
    public ParticleSystem? particleSystem;

    public PooledObjectInfo? PooledObjectInfo { get; set; }

    protected override void Awake() => particleSystem ??= GetComponent<ParticleSystem>();

    protected override void OnEnable() => particleSystem?.Play();

    protected override void Update()
    {
        if (particleSystem is not null && !particleSystem.IsAlive())
            PooledObjectInfo?.Destroy();
    }
}
