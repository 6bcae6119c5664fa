using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// What <c>OnCollisionEnter</c> receives: the other collider and its body, the receiving object's own
/// collider, the first contact point, the normal pointing towards the receiver, and the receiver's
/// velocity relative to the other side just before the impact.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Collider ownCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public Collider OwnCollider { get; }
    public Body? Body => Collider.AttachedBody;
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public Vector2 RelativeVelocity { get; }

    public override string ToString() => $"collision with {Collider} at {Point} normal {Normal}";
}
