using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>An axis-aligned box by its corners, for the broad phase and tile look-ups.</summary>
internal readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    /// <summary>Touching counts: the broad phase only proposes pairs, the shapes decide.</summary>
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public Aabb Union(in Aabb other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Aabb Translated(Vector2 delta) => new(Min + delta, Max + delta);

    public Rect ToRect() => new(Min.X, Min.Y, Max.X - Min.X, Max.Y - Min.Y);
}
