namespace Shardkeep.Engine.Particles;

/// <summary>
/// How particles meet trigger colliders. With a <see cref="Source"/> each particle's position is
/// tested after it moves; the actions choose which of enter, inside and exit raise
/// <see cref="ParticleSystem.Triggered"/> (Kill also removes the particle).
/// </summary>
public sealed class ParticleTrigger
{
    private readonly Action sourceGiven;
    private IParticleTriggerSource? source;

    /// <param name="sourceGiven">The system makes its room for contacts once it has triggers to touch.</param>
    internal ParticleTrigger(Action sourceGiven) => this.sourceGiven = sourceGiven;

    public IParticleTriggerSource? Source
    {
        get => source;
        set
        {
            source = value;
            if (value is not null)
                sourceGiven();
        }
    }
    public int LayerMask { get; set; } = -1;
    public ParticleTriggerAction Enter { get; set; } = ParticleTriggerAction.Callback;
    public ParticleTriggerAction Inside { get; set; } = ParticleTriggerAction.Ignore;
    public ParticleTriggerAction Exit { get; set; } = ParticleTriggerAction.Ignore;
}
