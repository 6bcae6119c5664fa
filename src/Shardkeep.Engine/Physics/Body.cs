using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The body's position and rotation are its transform's: each
/// physics step reads them, moves, and writes them back, so setting the transform teleports the body.
/// Angles are degrees counter-clockwise; angular velocity is degrees per second. Forces and torques
/// last one step; impulses change the velocity at once. Dynamic bodies collide with static and
/// kinematic colliders, never with each other.
/// </summary>
public sealed class Body : PhysicsComponent
{
    private float mass = 1f;

    public BodyType Type { get; set; } = BodyType.Dynamic;

    /// <summary>Off: the body stays where it is, and its colliders leave the world (contacts end, queries miss them).</summary>
    public bool Simulated { get; set; } = true;

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public float Mass
    {
        get => mass;
        set => mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
    }

    /// <summary>Velocity lost per second, as a rate: 1 halves the velocity in about 0.7 s.</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the rotation still: no spin from torque, impulses or rolling.</summary>
    public bool FreezeRotation { get; set; }

    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Rotational inertia about the centre, from the first solid collider (a disc or a plate of this
    /// mass); a body without colliders counts as a unit plate.
    /// </summary>
    public float Inertia
    {
        get
        {
            foreach (var collider in colliders)
            {
                if (collider.IsTrigger)
                    continue;
                var shape = collider.ComputeShape();
                return InertiaOf(shape);
            }
            return mass / 6f;
        }
    }

    /// <summary>Pressed onto something from above (a contact normal pointing mostly up) in the last step.</summary>
    public bool IsGrounded { get; private set; }

    public Vector2 GroundNormal { get; private set; }
    public Collider? GroundCollider { get; private set; }

    /// <summary>Contacts of the last step: every surface this body was stopped by or pushed out of.</summary>
    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>True when one of this body's colliders touched <paramref name="other"/> in the last step.</summary>
    public bool IsTouching(Collider other)
    {
        foreach (var collider in colliders)
        {
            if (collider.IsTouching(other))
                return true;
        }
        return false;
    }

    public bool IsTouchingLayers(int layerMask = PhysicsLayers.AllLayers)
    {
        foreach (var collider in colliders)
        {
            if (collider.IsTouchingLayers(layerMask))
                return true;
        }
        return false;
    }

    /// <summary>A force (mass × units/s²) applied through the next step. Dynamic bodies only.</summary>
    public void AddForce(Vector2 force)
    {
        if (Type == BodyType.Dynamic)
            pendingForce += force;
    }

    /// <summary>Changes the velocity at once by impulse / mass. Dynamic bodies only.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Type == BodyType.Dynamic)
            Velocity += impulse / mass;
    }

    /// <summary>A torque (radian based, counter-clockwise) applied through the next step.</summary>
    public void AddTorque(float torque)
    {
        if (Type == BodyType.Dynamic)
            pendingTorque += torque;
    }

    public void AddAngularImpulse(float impulse)
    {
        if (Type == BodyType.Dynamic && !FreezeRotation)
            AngularVelocity += impulse / Inertia * MathUtil.Rad2Deg;
    }

    /// <summary>Kinematic bodies: reach this position at the end of the next step (its velocity is ignored for that step).</summary>
    public void MovePosition(Vector2 position)
    {
        if (Type != BodyType.Kinematic)
            return;
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Kinematic bodies: reach this rotation at the end of the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (Type != BodyType.Kinematic)
            return;
        rotationTarget = degrees;
        hasRotationTarget = true;
    }

    // State kept by the world between and during steps.
    internal readonly List<Collider> colliders = [];
    // Room for the tiles and colliders near a body, so its list does not grow as it roams.
    internal readonly List<MoveCandidate> candidates = new(32);
    internal readonly List<ContactPoint> contacts = new(8);
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal Vector2 moveTarget;
    internal bool hasMoveTarget;
    internal float rotationTarget;
    internal bool hasRotationTarget;
    internal Vector2 stepStart;
    internal Vector2 stepMotion;
    internal Vector2 stepDisplacement;
    internal Vector2 stepVelocity;
    internal Body? carrier;

    internal bool IsMoving => Simulated && Type != BodyType.Static;

    internal float InertiaOf(in Shape shape)
    {
        if (shape.Kind == ShapeKind.Circle)
            return MathF.Max(mass * shape.Radius * shape.Radius * 0.5f, 1e-6f);
        var size = shape.Half * 2f;
        return MathF.Max(mass * (size.X * size.X + size.Y * size.Y) / 12f, 1e-6f);
    }

    internal void ClearContacts()
    {
        contacts.Clear();
        IsGrounded = false;
        GroundNormal = default;
        GroundCollider = null;
        carrier = null;
    }

    internal void AddContact(in ContactPoint contact)
    {
        contacts.Add(contact);
        if (contact.Normal.Y > 0.7f && (!IsGrounded || contact.Normal.Y > GroundNormal.Y))
        {
            IsGrounded = true;
            GroundNormal = contact.Normal;
            GroundCollider = contact.OtherCollider;
            carrier = contact.OtherCollider.Bound is { Type: BodyType.Kinematic } platform ? platform : null;
        }
    }

    private protected override void AddToWorld(PhysicsWorld world) => world.Register(this);

    private protected override void RemoveFromWorld(PhysicsWorld world) => world.Unregister(this);
}
