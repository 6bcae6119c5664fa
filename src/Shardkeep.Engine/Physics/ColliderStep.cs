using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// What the pair and trigger passes need of a box or circle collider this step, kept by its slot so
/// those passes read a small array instead of the colliders themselves.
/// </summary>
internal struct ColliderStep
{
    /// <summary>The shape in world units, where the step's moves left it.</summary>
    public Shape Shape;

    /// <summary>The shape's bounds grown by the body's move this step.</summary>
    public Aabb SweptBounds;

    /// <summary>Where the shape's centre sits from its body's position (dynamic bodies).</summary>
    public Vector2 BodyOffset;

    /// <summary>The slot of its body, or −1 for static geometry (set when colliders are bound).</summary>
    public int BodySlot;

    public int Layer;
    public bool Participates;
    public bool Trigger;
    public bool Dynamic;
}
