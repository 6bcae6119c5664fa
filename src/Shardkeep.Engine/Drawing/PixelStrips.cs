using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The pixels of a <see cref="PixelLine"/> gathered into rows and columns: every strip is a run of
/// line pixels side by side in one row, or one above the other in one column. Together the strips
/// cover each line pixel exactly once, so a backend that fills rectangles can draw a line (even a
/// translucent one) with a few fills instead of one per pixel. Enumerate with foreach; nothing is
/// allocated.
/// </summary>
public struct PixelStrips
{
    private PixelLine line;
    private bool hasPending;
    private int pendingX;
    private int pendingY;
    private RectInt current;

    private PixelStrips(Vector2 from, Vector2 to)
    {
        line = PixelLine.Between(from, to);
        hasPending = false;
        pendingX = 0;
        pendingY = 0;
        current = default;
    }

    public static PixelStrips Between(Vector2 from, Vector2 to) => new(from, to);

    public readonly RectInt Current => current;

    public readonly PixelStrips GetEnumerator() => this;

    public bool MoveNext()
    {
        int x, y;
        if (hasPending)
        {
            (x, y) = (pendingX, pendingY);
            hasPending = false;
        }
        else if (line.MoveNext())
        {
            (x, y) = line.Current;
        }
        else
        {
            return false;
        }

        int left = x, right = x, top = y, bottom = y;
        var horizontal = false;
        var vertical = false;
        while (line.MoveNext())
        {
            var (nextX, nextY) = line.Current;
            if (!vertical && nextY == y && (nextX == left - 1 || nextX == right + 1))
            {
                horizontal = true;
                left = Math.Min(left, nextX);
                right = Math.Max(right, nextX);
                continue;
            }
            if (!horizontal && nextX == x && (nextY == top - 1 || nextY == bottom + 1))
            {
                vertical = true;
                top = Math.Min(top, nextY);
                bottom = Math.Max(bottom, nextY);
                continue;
            }
            (pendingX, pendingY) = (nextX, nextY);
            hasPending = true;
            break;
        }
        current = new RectInt(left, top, right - left + 1, bottom - top + 1);
        return true;
    }
}
