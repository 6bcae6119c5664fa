using System.Numerics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// How target-pixel coordinates snap to whole pixels: round half up (<c>floor(v + 0.5)</c>), the same
/// on both sides of zero so objects crossing 0 do not jump. Every backend snaps unrotated quads the
/// same way, so headless screenshots match the window.
/// </summary>
public static class PixelSnap
{
    public static int Round(float value) => (int)MathF.Floor(value + 0.5f);

    public static Vector2 Round(Vector2 value) => new(Round(value.X), Round(value.Y));

    /// <summary>The whole-pixel rectangle an unrotated sprite quad covers (empty when it has no area).</summary>
    public static Mathematics.RectInt QuadBounds(in SpriteDraw sprite)
    {
        int w = sprite.Source.Width, h = sprite.Source.Height;
        var scale = sprite.Scale;
        var edgeX0 = sprite.Position.X - sprite.Origin.X * scale.X;
        var edgeX1 = sprite.Position.X + (w - sprite.Origin.X) * scale.X;
        var edgeY0 = sprite.Position.Y - sprite.Origin.Y * scale.Y;
        var edgeY1 = sprite.Position.Y + (h - sprite.Origin.Y) * scale.Y;
        var left = Round(MathF.Min(edgeX0, edgeX1));
        var right = Round(MathF.Max(edgeX0, edgeX1));
        var top = Round(MathF.Min(edgeY0, edgeY1));
        var bottom = Round(MathF.Max(edgeY0, edgeY1));
        return new Mathematics.RectInt(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
