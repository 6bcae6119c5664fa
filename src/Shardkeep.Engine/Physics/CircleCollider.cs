using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>A circle, scaled by the larger of its object's scale factors. A spinning circle on the ground rolls.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a circle cannot have a negative radius");
            World?.NoteShapeChanged(this);
        }
    }

    public override Rect Bounds => ComputeShape().Bounds.ToRect();

    public override bool OverlapPoint(Vector2 point) => ShapeMath.Contains(ComputeShape(), point);

    internal override Shape ComputeShape()
    {
        var scale = Vector2.Abs(Transform.LossyScale);
        return Shape.Circle(WorldCenter(), radius * MathF.Max(scale.X, scale.Y));
    }
}
