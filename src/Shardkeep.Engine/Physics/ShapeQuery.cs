using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// What a query tests (a ray, a moving shape, an overlap or a point) and the world area it can reach.
/// An endless cast reaches infinity only along the axes it moves on, so tile look-ups stay bounded.
/// </summary>
internal readonly struct ShapeQuery
{
    public ShapeQuery(ShapeQueryKind kind, Shape shape, Vector2 direction, float distance)
    {
        Kind = kind;
        Shape = shape;
        Direction = direction;
        Distance = distance;
        var bounds = shape.Bounds;
        var reach = new Vector2(Travel(direction.X, distance), Travel(direction.Y, distance));
        Area = new Aabb(bounds.Min + Vector2.Min(reach, Vector2.Zero), bounds.Max + Vector2.Max(reach, Vector2.Zero));
    }

    public ShapeQueryKind Kind { get; }
    public Shape Shape { get; }
    public Vector2 Direction { get; }
    public float Distance { get; }
    public Aabb Area { get; }

    private static float Travel(float direction, float distance) =>
        direction == 0f ? 0f : float.IsPositiveInfinity(distance) ? (direction > 0f ? float.PositiveInfinity : float.NegativeInfinity) : direction * distance;
}
