using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Effects;

/// <summary>
/// Plays and stops a second particle system together with a leading one, so an effect made of two
/// sprites is still started and stopped through one system.
/// </summary>
public sealed class ParticleSystemFollower : CustomBehaviour
{
    public ParticleSystem? leader;

    private ParticleSystem? own;

    public ParticleSystem? Own => own;

    protected override void Awake() => own = GetComponent<ParticleSystem>();

    // After the frame's calls, so it is at most one frame behind its leader.
    protected override void LateUpdate()
    {
        if (leader is null || own is null || leader.IsPlaying == own.IsPlaying)
            return;
        if (leader.IsPlaying)
            own.Play();
        else
            own.Stop();
    }
}
