/*
 * Picks which formulas ShapeMath applies; a default Shape is a Box.
 */
namespace Shardkeep.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Circle,
}
