namespace Shardkeep.Engine.Particles;

/// <summary>
/// How particles meet trigger colliders. With a <see cref="Source"/> each particle's position is
/// tested after it moves; the actions choose which of enter, inside and exit raise
/// <see cref="ParticleSystem.Triggered"/> (Kill also removes the particle).
/// </summary>
public sealed class ParticleTrigger
{
    public IParticleTriggerSource? Source { get; set; }
    public int LayerMask { get; set; } = -1;
    public ParticleTriggerAction Enter { get; set; } = ParticleTriggerAction.Callback;
    public ParticleTriggerAction Inside { get; set; } = ParticleTriggerAction.Ignore;
    public ParticleTriggerAction Exit { get; set; } = ParticleTriggerAction.Ignore;
}
