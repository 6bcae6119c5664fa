using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Particles;

/// <summary>
/// Steps a particle system in the Update phase (renderers get no frame calls of their own) and starts
/// it when its object wakes. Added to the object by the system itself.
/// </summary>
internal sealed class ParticleSystemDriver : Behaviour
{
    internal ParticleSystem? System { get; set; }

    protected internal override void Awake()
    {
        if (System is { PlayOnAwake: true })
            System.Play();
    }

    protected internal override void Update()
    {
        if (System is { } system)
            system.Advance(system.UseUnscaledTime ? Host!.Time.UnscaledDeltaTime : Host!.Time.FrameDeltaTime);
    }
}
