using System.Numerics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The pixels of a 1-pixel line between the pixels containing both end points, both included
/// (Bresenham). Every device draws lines through this, so they match pixel for pixel.
/// Enumerate with foreach; nothing is allocated.
/// </summary>
public struct PixelLine
{
    private readonly int x1;
    private readonly int y1;
    private readonly int dx;
    private readonly int dy;
    private readonly int stepX;
    private readonly int stepY;
    private int x;
    private int y;
    private int error;
    private bool started;
    private bool done;

    private PixelLine(Vector2 from, Vector2 to)
    {
        x = (int)MathF.Floor(from.X);
        y = (int)MathF.Floor(from.Y);
        x1 = (int)MathF.Floor(to.X);
        y1 = (int)MathF.Floor(to.Y);
        dx = Math.Abs(x1 - x);
        dy = -Math.Abs(y1 - y);
        stepX = x < x1 ? 1 : -1;
        stepY = y < y1 ? 1 : -1;
        error = dx + dy;
        started = false;
        done = !float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y);
    }

    public static PixelLine Between(Vector2 from, Vector2 to) => new(from, to);

    public readonly (int X, int Y) Current => (x, y);

    public readonly PixelLine GetEnumerator() => this;

    public bool MoveNext()
    {
        if (done)
            return false;
        if (!started)
        {
            started = true;
            return true;
        }
        if (x == x1 && y == y1)
        {
            done = true;
            return false;
        }
        var twice = 2 * error;
        if (twice >= dy)
        {
            error += dy;
            x += stepX;
        }
        if (twice <= dx)
        {
            error += dx;
            y += stepY;
        }
        return true;
    }
}
