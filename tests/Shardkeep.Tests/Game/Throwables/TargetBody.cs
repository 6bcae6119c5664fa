namespace Shardkeep.Tests.Game.Throwables;

/// <summary>Where a hurt box's body sits, if it has one.</summary>
public enum TargetBody
{
    None,
    KinematicOnHurtBox,
    KinematicOnParent,
    Dynamic,
}
