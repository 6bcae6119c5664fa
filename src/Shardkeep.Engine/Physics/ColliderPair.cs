namespace Shardkeep.Engine.Physics;

/// <summary>Two colliders the broad phase found near each other this step.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
