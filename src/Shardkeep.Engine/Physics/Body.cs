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
    // The state while the body is out of a world; in one, it lives in the world's array at Slot.
    private BodyState detached = BodyState.Initial;

    public BodyType Type
    {
        get => State.Type;
        set
        {
            State.Type = value;
            // The world's step lists bodies by kind.
            if (Slot >= 0)
                World!.NoteBodyKindChanged();
        }
    }

    /// <summary>Off: the body stays where it is, and its colliders leave the world (contacts end, queries miss them).</summary>
    public bool Simulated
    {
        get => State.Simulated;
        set
        {
            State.Simulated = value;
            // The world's step lists bodies by kind.
            if (Slot >= 0)
                World!.NoteBodyKindChanged();
        }
    }

    public Vector2 Velocity
    {
        get => State.Velocity;
        set => State.Velocity = value;
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => State.AngularVelocity;
        set => State.AngularVelocity = value;
    }

    public float GravityScale
    {
        get => State.GravityScale;
        set => State.GravityScale = value;
    }

    public float Mass
    {
        get => State.Mass;
        set => State.Mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
    }

    /// <summary>Velocity lost per second, as a rate: 1 halves the velocity in about 0.7 s.</summary>
    public float LinearDrag
    {
        get => State.LinearDrag;
        set => State.LinearDrag = value;
    }

    public float AngularDrag
    {
        get => State.AngularDrag;
        set => State.AngularDrag = value;
    }

    /// <summary>Keeps the rotation still: no spin from torque, impulses or rolling.</summary>
    public bool FreezeRotation
    {
        get => State.FreezeRotation;
        set => State.FreezeRotation = value;
    }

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
            var mass = State.Mass;
            foreach (var collider in colliders)
            {
                if (collider.IsTrigger)
                    continue;
                var shape = collider.ComputeShape();
                return InertiaOf(mass, shape);
            }
            return mass / 6f;
        }
    }

    /// <summary>Pressed onto something from above (a contact normal pointing mostly up) in the last step.</summary>
    public bool IsGrounded => State.IsGrounded;

    public Vector2 GroundNormal => State.GroundNormal;
    public Collider? GroundCollider => State.GroundCollider;

    /// <summary>Contacts of the last step: every surface this body was stopped by or pushed out of.</summary>
    public int ContactCount => State.ContactCount;

    public ContactPoint GetContact(int index)
    {
        ref var state = ref State;
        if ((uint)index >= (uint)state.ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such contact in the last step");
        return World!.Contacts[state.ContactStart + index];
    }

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
        ref var state = ref State;
        if (state.Type == BodyType.Dynamic)
            state.PendingForce += force;
    }

    /// <summary>Changes the velocity at once by impulse / mass. Dynamic bodies only.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        ref var state = ref State;
        if (state.Type == BodyType.Dynamic)
            state.Velocity += impulse / state.Mass;
    }

    /// <summary>A torque (radian based, counter-clockwise) applied through the next step.</summary>
    public void AddTorque(float torque)
    {
        ref var state = ref State;
        if (state.Type == BodyType.Dynamic)
            state.PendingTorque += torque;
    }

    public void AddAngularImpulse(float impulse)
    {
        if (Type == BodyType.Dynamic && !FreezeRotation)
            AngularVelocity += impulse / Inertia * MathUtil.Rad2Deg;
    }

    /// <summary>Kinematic bodies: reach this position at the end of the next step (its velocity is ignored for that step).</summary>
    public void MovePosition(Vector2 position)
    {
        ref var state = ref State;
        if (state.Type != BodyType.Kinematic)
            return;
        state.MoveTarget = position;
        state.HasMoveTarget = true;
    }

    /// <summary>Kinematic bodies: reach this rotation at the end of the next step.</summary>
    public void MoveRotation(float degrees)
    {
        ref var state = ref State;
        if (state.Type != BodyType.Kinematic)
            return;
        state.RotationTarget = degrees;
        state.HasRotationTarget = true;
    }

    // Kept by the world: this body's colliders (bound again when bodies or colliders join or leave).
    internal readonly List<Collider> colliders = [];

    /// <summary>The body's place in its world's state array, or −1 while it is out of the world.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The body's state, wherever it lives now. Not to be held across anything that adds a body.</summary>
    internal ref BodyState State => ref Slot >= 0 ? ref World!.BodyStates[Slot] : ref detached;

    /// <summary>The state kept on the body itself, taken into the world's array when it joins and back when it leaves.</summary>
    internal ref BodyState DetachedState => ref detached;

    internal bool IsMoving => State.IsMoving;

    internal static float InertiaOf(float mass, in Shape shape)
    {
        if (shape.Kind == ShapeKind.Circle)
            return MathF.Max(mass * shape.Radius * shape.Radius * 0.5f, 1e-6f);
        var size = shape.Half * 2f;
        return MathF.Max(mass * (size.X * size.X + size.Y * size.Y) / 12f, 1e-6f);
    }

    private protected override void AddToWorld(PhysicsWorld world) => world.Register(this);

    private protected override void RemoveFromWorld(PhysicsWorld world) => world.Unregister(this);
}
