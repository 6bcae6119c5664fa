/*
 * Labels the test a ShapeQuery carries; its Area is computed regardless of kind.
 */
namespace Shardkeep.Engine.Physics;

internal enum ShapeQueryKind
{
    Ray,
    Cast,
    Overlap,
    Point,
}
