using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Where a body's collider pressed against another collider during the last physics step. The normal
/// points from the other collider towards the body.
/// </summary>
public readonly record struct ContactPoint(Collider Collider, Collider OtherCollider, Vector2 Point, Vector2 Normal);
