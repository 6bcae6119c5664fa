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
}
