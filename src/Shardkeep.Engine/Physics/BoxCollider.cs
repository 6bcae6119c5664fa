using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// A box, scaled by its object's scale. Boxes stay axis-aligned: a body's rotation turns its sprite
/// and moves an offset box around the object, but never tilts the box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value.X >= 0f && value.Y >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a box cannot have a negative size");
            World?.NoteShapeChanged(this);
        }
    }

    public override Rect Bounds => ComputeShape().Bounds.ToRect();

    public override bool OverlapPoint(Vector2 point) => ShapeMath.Contains(ComputeShape(), point);

    internal override Shape ComputeShape()
    {
        var scale = Vector2.Abs(Transform.LossyScale);
        return Shape.Box(WorldCenter(), size * scale * 0.5f);
    }
}
