using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Everything a physics step reads and writes of one body, kept in the world's array by the body's
/// slot while the body is in the world (so a step walks the bodies in memory order) and on the body
/// itself while it is not. The body's public properties read and write through to wherever it lives.
/// </summary>
internal struct BodyState
{
    public static readonly BodyState Initial = new()
    {
        Type = BodyType.Dynamic,
        Simulated = true,
        GravityScale = 1f,
        Mass = 1f,
        AngularDrag = 0.05f,
    };

    public Vector2 Velocity;
    public float AngularVelocity;
    public float GravityScale;
    public float Mass;
    public float LinearDrag;
    public float AngularDrag;
    public BodyType Type;
    public bool Simulated;
    public bool FreezeRotation;
    public bool HasMoveTarget;
    public bool HasRotationTarget;
    public bool IsGrounded;

    public Vector2 PendingForce;
    public float PendingTorque;
    public Vector2 MoveTarget;
    public float RotationTarget;

    // Where the step started, where it means to go, and what it did.
    public Vector2 StepStart;
    public Vector2 StepMotion;
    public Vector2 StepDisplacement;
    public Vector2 StepVelocity;

    // This step's obstacles and the last step's contacts, as ranges of the world's shared buffers.
    public int CandidateStart;
    public int CandidateCount;
    public int ContactStart;
    public int ContactCount;

    // The body's colliders, a range of the world's list of slots made when binding.
    public int ColliderStart;
    public int ColliderCount;

    /// <summary>The body's transform, so the step reaches it without going through the body.</summary>
    public Transform? Transform;

    /// <summary>
    /// The position the transform holds, known without reading it while <see cref="PositionFresh"/>:
    /// the world sets it when it reads or writes a transform without a parent, and clears the flag
    /// when anything else changes the transform or one above it.
    /// </summary>
    public Vector2 HeldPosition;
    public bool PositionFresh;

    public Vector2 GroundNormal;
    public Collider? GroundCollider;

    /// <summary>The kinematic body this one stood on in the last step, which carries it along.</summary>
    public Body? Carrier;

    public readonly bool IsMoving => Simulated && Type != BodyType.Static;

    public void ClearContacts()
    {
        ContactCount = 0;
        IsGrounded = false;
        GroundNormal = default;
        GroundCollider = null;
        Carrier = null;
    }
}
