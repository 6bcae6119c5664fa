namespace Shardkeep.Engine.Particles;

/// <summary>
/// Enter: the step a particle comes into a trigger. Inside: each later step it is still in it.
/// Exit: the step it leaves. A particle gets at most one of each per step.
/// </summary>
public enum ParticleTriggerEventType
{
    Enter,
    Inside,
    Exit,
}
