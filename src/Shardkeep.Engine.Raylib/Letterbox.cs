using System.Numerics;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Where the target picture sits in the window: its scale and the top-left corner of the picture,
/// in window pixels. A scale of 0 means there is nothing to show (a minimised window).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int TargetWidth, int TargetHeight)
{
    public float Width => TargetWidth * Scale;
    public float Height => TargetHeight * Scale;

    /// <summary>
    /// The largest whole-number scale that fits (capped by <paramref name="maxScale"/>), or the
    /// fractional fit when even 1× does not; centred on whole pixels so the bars stay crisp.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int targetWidth, int targetHeight, int? maxScale = null)
    {
        if (targetWidth < 1 || targetHeight < 1)
            throw new ArgumentOutOfRangeException(nameof(targetWidth), $"the target must be at least 1 × 1, got {targetWidth} × {targetHeight}");
        if (windowWidth < 1 || windowHeight < 1)
            return new Letterbox(0f, 0f, 0f, targetWidth, targetHeight);

        float scale = Math.Min(windowWidth / targetWidth, windowHeight / targetHeight);
        if (scale >= 1f)
        {
            if (maxScale is { } cap && cap >= 1)
                scale = Math.Min(scale, cap);
        }
        else
        {
            scale = Math.Min(windowWidth / (float)targetWidth, windowHeight / (float)targetHeight);
        }

        // Max guards against a fractional fit overshooting by a float ulp.
        var offsetX = MathF.Max(0f, MathF.Floor((windowWidth - targetWidth * scale) * 0.5f));
        var offsetY = MathF.Max(0f, MathF.Floor((windowHeight - targetHeight * scale) * 0.5f));
        return new Letterbox(scale, offsetX, offsetY, targetWidth, targetHeight);
    }

    /// <summary>Maps a window pixel to target pixels; false over the bars.</summary>
    public bool TryWindowToTarget(Vector2 window, out Vector2 target)
    {
        target = default;
        if (Scale <= 0f)
            return false;
        var x = (window.X - OffsetX) / Scale;
        var y = (window.Y - OffsetY) / Scale;
        if (x < 0f || y < 0f || x >= TargetWidth || y >= TargetHeight)
            return false;
        target = new Vector2(x, y);
        return true;
    }
}
