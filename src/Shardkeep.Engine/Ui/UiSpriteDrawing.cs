using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Sprite drawing on whole pixels for UI images: stretched regions, regions cut to a clip rect (fills),
/// and radial wedges built from runs of pixels. The device has no clipping, so a cut is made from up to
/// three pieces per axis: the whole source pixels inside the clip and one partial pixel at each end.
/// </summary>
internal static class UiSpriteDrawing
{
    public static void DrawStretched(IGraphicsDevice device, TextureId texture, RectInt source, RectInt dest, Color tint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0)
            return;
        var draw = new SpriteDraw
        {
            Texture = texture,
            Source = source,
            Position = new Vector2(dest.X, dest.Y),
            Scale = new Vector2((float)dest.Width / source.Width, (float)dest.Height / source.Height),
            Tint = tint,
        };
        device.DrawSprite(in draw);
    }

    /// <summary>Draws <paramref name="source"/> stretched over <paramref name="dest"/>, only the pixels inside <paramref name="clip"/>.</summary>
    public static void DrawClipped(IGraphicsDevice device, TextureId texture, RectInt source, RectInt dest, RectInt clip, Color tint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0)
            return;
        Span<AxisSpan> columns = stackalloc AxisSpan[3];
        Span<AxisSpan> rows = stackalloc AxisSpan[3];
        var columnCount = Spans(dest.X, dest.Width, source.Width, clip.X, clip.Right, columns);
        var rowCount = Spans(dest.Y, dest.Height, source.Height, clip.Y, clip.Bottom, rows);
        var draw = new SpriteDraw { Texture = texture, Tint = tint };
        for (var r = 0; r < rowCount; r++)
        {
            for (var c = 0; c < columnCount; c++)
            {
                draw.Source = new RectInt(source.X + columns[c].Source, source.Y + rows[r].Source, columns[c].Length, rows[r].Length);
                draw.Position = new Vector2(columns[c].Position, rows[r].Position);
                draw.Scale = new Vector2(columns[c].Scale, rows[r].Scale);
                device.DrawSprite(in draw);
            }
        }
    }

    /// <summary>The sprite pixels whose centres lie within the first <paramref name="amount"/> of a clockwise turn from the top.</summary>
    public static void DrawRadial(IGraphicsDevice device, TextureId texture, RectInt source, RectInt dest, float amount, Color tint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0)
            return;
        var scaleX = (float)dest.Width / source.Width;
        var scaleY = (float)dest.Height / source.Height;
        var limit = amount * MathF.Tau;
        var draw = new SpriteDraw { Texture = texture, Tint = tint, Scale = new Vector2(scaleX, scaleY) };
        for (var v = 0; v < source.Height; v++)
        {
            var dy = (v + 0.5f - source.Height * 0.5f) * scaleY;
            var runStart = -1;
            for (var u = 0; u <= source.Width; u++)
            {
                var inside = u < source.Width && InWedge((u + 0.5f - source.Width * 0.5f) * scaleX, dy, limit);
                if (inside && runStart < 0)
                    runStart = u;
                if (inside || runStart < 0)
                    continue;
                draw.Source = new RectInt(source.X + runStart, source.Y + v, u - runStart, 1);
                draw.Position = new Vector2(dest.X + runStart * scaleX, dest.Y + v * scaleY);
                device.DrawSprite(in draw);
                runStart = -1;
            }
        }
    }

    /// <summary>A radial fill of plain colour, one run of target pixels at a time.</summary>
    public static void FillRadial(IGraphicsDevice device, RectInt dest, float amount, Color color)
    {
        var limit = amount * MathF.Tau;
        for (var y = 0; y < dest.Height; y++)
        {
            var dy = y + 0.5f - dest.Height * 0.5f;
            var runStart = -1;
            for (var x = 0; x <= dest.Width; x++)
            {
                var inside = x < dest.Width && InWedge(x + 0.5f - dest.Width * 0.5f, dy, limit);
                if (inside && runStart < 0)
                    runStart = x;
                if (inside || runStart < 0)
                    continue;
                device.FillRect(new Rect(dest.X + runStart, dest.Y + y, x - runStart, 1), color);
                runStart = -1;
            }
        }
    }

    /// <summary>Whether the point (y down) lies in the wedge from straight up clockwise through <paramref name="limit"/> radians.</summary>
    private static bool InWedge(float dx, float dy, float limit)
    {
        if (limit >= MathF.Tau)
            return true;
        var angle = MathF.Atan2(dx, -dy);
        if (angle < 0f)
            angle += MathF.Tau;
        return angle < limit;
    }

    /// <summary>
    /// Splits one axis of a stretched region into the pieces that cover [clipStart, clipEnd): source pixel
    /// u covers target pixels [Edge(u), Edge(u + 1)), as it does when the region is drawn whole.
    /// </summary>
    private static int Spans(int destStart, int destLength, int sourceLength, int clipStart, int clipEnd, Span<AxisSpan> spans)
    {
        var scale = (float)destLength / sourceLength;
        var c0 = Math.Max(clipStart, destStart);
        var c1 = Math.Min(clipEnd, destStart + destLength);
        if (c1 <= c0)
            return 0;
        var first = 0;
        while (first <= sourceLength && Edge(destStart, scale, first) < c0)
            first++;
        var last = sourceLength;
        while (last >= 0 && Edge(destStart, scale, last) > c1)
            last--;

        if (first > last)
        {
            spans[0] = new AxisSpan(last, 1, c0, c1 - c0);
            return 1;
        }
        var count = 0;
        var firstEdge = Edge(destStart, scale, first);
        var lastEdge = Edge(destStart, scale, last);
        if (first > 0 && firstEdge > c0)
            spans[count++] = new AxisSpan(first - 1, 1, c0, firstEdge - c0);
        if (last > first)
            spans[count++] = new AxisSpan(first, last - first, firstEdge, (float)(lastEdge - firstEdge) / (last - first));
        if (last < sourceLength && c1 > lastEdge)
            spans[count++] = new AxisSpan(last, 1, lastEdge, c1 - lastEdge);
        return count;
    }

    private static int Edge(int start, float scale, int index) => PixelSnap.Round(start + index * scale);

    private readonly record struct AxisSpan(int Source, int Length, float Position, float Scale);
}
