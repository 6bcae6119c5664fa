using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// The result of a ray or box cast. <see cref="Hit"/> is false when nothing was hit. The normal points
/// out of the surface that was hit; a cast that starts inside a collider hits it at distance 0 with
/// the normal facing back along the cast.
/// </summary>
public readonly struct PhysicsHit
{
    public PhysicsHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    public bool Hit => Collider is not null;
    public Body? Body => Collider?.AttachedBody;

    public override string ToString() => Hit ? $"hit {Collider} at {Point} normal {Normal} distance {Distance}" : "no hit";
}
