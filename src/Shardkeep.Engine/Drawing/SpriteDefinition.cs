using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// One sprite as parsed from a <c>.sprites</c> file, before packing: its size, pivot (pixels from the
/// top-left corner) and the pixels of each frame (row by row from the top, <c>Width × Height</c> each).
/// <see cref="File"/> and <see cref="Line"/> locate the <c>sprite</c> line for error messages.
/// </summary>
public sealed record SpriteDefinition(
    string Name,
    int Width,
    int Height,
    Vector2 Pivot,
    IReadOnlyList<Rgba32[]> Frames,
    string File,
    int Line)
{
    public int FrameCount => Frames.Count;

    public override string ToString() => $"sprite '{Name}' {Width}x{Height} ({Frames.Count} frames) at {File}:{Line}";
}
