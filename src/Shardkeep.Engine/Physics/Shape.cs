using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// One collision shape in world units: an axis-aligned box or a circle (its half size is the radius
/// on both axes). One-way boxes are solid only to things coming down onto their top.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector2 Center;
    public Vector2 Half;
    public bool OneWay;

    public readonly float Radius => Half.X;
    public readonly Aabb Bounds => new(Center - Half, Center + Half);

    public static Shape Box(Vector2 center, Vector2 half, bool oneWay = false) =>
        new() { Kind = ShapeKind.Box, Center = center, Half = half, OneWay = oneWay };

    public static Shape Circle(Vector2 center, float radius) =>
        new() { Kind = ShapeKind.Circle, Center = center, Half = new Vector2(radius, radius) };
}
