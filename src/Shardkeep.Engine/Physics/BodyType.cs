namespace Shardkeep.Engine.Physics;

/// <summary>How a body moves: by the simulation, by script only, or not at all.</summary>
public enum BodyType
{
    /// <summary>Moved by velocity, gravity and forces; collides with static and kinematic colliders.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or <see cref="Body.MovePosition"/>; passes through everything, dynamic bodies collide with it.</summary>
    Kinematic,

    /// <summary>Never moves; its colliders are static geometry.</summary>
    Static,
}
