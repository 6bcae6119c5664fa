using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Transfer;

/// <summary>Steers the particles of a hero's heal effect into the crystal being healed.</summary>
public sealed class TransferParticleEffectController : CustomBehaviour
{
    public Transform? destinationPoint;
    public Vector2 destinationPointOffset;

    public ParticleSystem? ParticleSystem { get; private set; }

    protected override void Awake() => ParticleSystem = GetComponent<ParticleSystem>();

    public void SetRunningState(bool state)
    {
        if (state)
        {
            ParticleSystem?.Play();
            return;
        }
        ParticleSystem?.Stop(clear: true);
        destinationPoint = null;
    }
}
