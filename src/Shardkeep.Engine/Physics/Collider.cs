using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// A shape on a scene object, solid or a trigger, on its object's layer. A collider belongs to the
/// nearest body on its own object or a parent (bound when objects are activated); without one it is
/// static geometry. Colliders are in play while their object is active in the hierarchy, they are
/// enabled and their body (if any) is simulated. Contact callbacks go to the behaviours on the
/// collider's own object.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private static int nextId;

    private Vector2 offset;
    private bool isTrigger;
    private bool enabled = true;
    private PhysicsMaterial material = PhysicsMaterial.Default;

    protected Collider() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Position of the shape relative to its object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            World?.NoteShapeChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            World?.NoteShapeChanged(this);
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            World?.NoteShapeChanged(this);
        }
    }

    public PhysicsMaterial Material
    {
        get => material;
        set
        {
            material = value;
            World?.NoteShapeChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Body? AttachedBody
    {
        get
        {
            World?.EnsureBindings();
            return Bound;
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The shape's world bounds, from the transforms as they are now.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Whether <paramref name="point"/> lies inside (or on the edge of) this collider now.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>True when the two were touching or overlapping (solid or trigger) at the end of the last physics step.</summary>
    public bool IsTouching(Collider other) => World is { } world && world.AreTouching(this, other);

    /// <summary>True when this collider touched or overlapped any collider on the masked layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = PhysicsLayers.AllLayers) => World is { } world && world.IsTouchingLayers(this, layerMask);

    internal int Id { get; }

    /// <summary>The body as last bound, without re-binding (the world's own loops use this).</summary>
    internal Body? Bound;

    /// <summary>The collider's slot in its world (see <see cref="ColliderRegistry"/>), or −1 out of the world.</summary>
    internal int Slot = -1;

    /// <summary>The swept bounds of its last step in a world, kept while it is out of one: they place it in the order when it joins again.</summary>
    internal Aabb SweptBounds;

    /// <summary>The shape in world units from the current transforms (simple colliders only).</summary>
    internal abstract Shape ComputeShape();

    /// <summary>True when this collider is in play at all (queries check the layer mask separately).</summary>
    internal bool IsLive => Registered && Enabled && (Bound is null || Bound.Simulated);

    private protected override void AddToWorld(PhysicsWorld world) => world.Register(this);

    private protected override void RemoveFromWorld(PhysicsWorld world) => world.Unregister(this);

    /// <summary>Centre of the shape: the object's point at <see cref="Offset"/>.</summary>
    private protected Vector2 WorldCenter()
    {
        var transform = Transform;
        return Offset == Vector2.Zero ? transform.Position : transform.TransformPoint(Offset);
    }
}
