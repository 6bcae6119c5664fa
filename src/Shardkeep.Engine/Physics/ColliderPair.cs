namespace Shardkeep.Engine.Physics;

/// <summary>Two colliders the broad phase found near each other this step, by slot.</summary>
internal readonly record struct ColliderPair(int A, int B);
