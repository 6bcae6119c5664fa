using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Two colliders in contact during a step, ordered by a key made of their ids so that successive
/// steps can be compared by merging two sorted lists.
/// </summary>
internal struct ContactPair
{
    public long Key;
    public Collider A;
    public Collider B;

    /// <summary>The colliders' slots in the world's registry, or −1 for a tilemap.</summary>
    public int SlotA;
    public int SlotB;
    public Vector2 Point;
    public Vector2 Normal;
    public Vector2 RelativeVelocity;

    public static long KeyOf(Collider first, Collider second) => KeyOf(first.Id, second.Id);

    public static long KeyOf(int firstId, int secondId) => ((long)firstId << 32) | (uint)secondId;
}
