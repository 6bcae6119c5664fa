namespace Shardkeep.Engine.Particles;

/// <summary>What a trigger does to a particle: nothing, raise an event, or raise an event and kill it.</summary>
public enum ParticleTriggerAction
{
    Ignore,
    Callback,
    Kill,
}
