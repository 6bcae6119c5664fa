using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// What the step needs of a box or circle collider, kept by its slot so the step reads a small array
/// instead of the colliders, their objects and transforms. The shape, layer and flags read from the
/// collider are kept between steps while nothing they depend on changes: whatever changes them tells
/// the world (see <see cref="Fresh"/>).
/// </summary>
internal struct ColliderStep
{
    /// <summary>The shape's bounds grown by the body's move this step.</summary>
    public Aabb SweptBounds;

    /// <summary>Where the shape's centre sits from its body's position (dynamic bodies).</summary>
    public Vector2 BodyOffset;

    /// <summary>The slot of its body, or −1 for static geometry (set when colliders are bound).</summary>
    public int BodySlot;

    /// <summary>The collider's id, which orders its contacts.</summary>
    public int Id;

    public int Layer;
    public PhysicsMaterial Material;
    public bool Enabled;
    public bool Trigger;

    /// <summary>
    /// Whether the shape (<see cref="ColliderRegistry.StepShapes"/>), <see cref="Layer"/>, <see cref="Material"/>, <see cref="Enabled"/> and
    /// <see cref="Trigger"/> are still what the collider would give: cleared when its transforms, shape,
    /// layer, material or flags change,
    /// and after a step that moved a shape it cannot follow exactly (see <see cref="FollowsBody"/>).
    /// </summary>
    public bool Fresh;

    /// <summary>
    /// The collider sits on its body's own transform, which has no parent, with no offset: its centre
    /// is exactly the body's position, so a step that moves the body knows the shape without reading it.
    /// </summary>
    public bool FollowsBody;

    /// <summary>A shape that follows its body was moved with it: the next step takes its centre from the body.</summary>
    public bool MovedWithBody;

    // This step's state.
    public bool Participates;
    public bool Moving;
    public bool Dynamic;
}
