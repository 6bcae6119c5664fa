namespace Shardkeep.Game.Autoplay;

/// <summary>
/// A run of platform tiles in one row, stood on from above: the feet rest at <c>Row + 1</c> and
/// span the world x from <c>Left</c> to <c>Right + 1</c>.
/// </summary>
public readonly record struct PlatformSurface(int Row, int Left, int Right)
{
    public float FeetY => Row + 1f;
    public float MinX => Left;
    public float MaxX => Right + 1f;
    public float CentreX => (Left + Right + 1) * 0.5f;

    public bool Covers(float x) => x >= MinX && x <= MaxX;

    /// <summary>Columns of open air between the two runs (0 when they overlap or touch).</summary>
    public int GapTo(PlatformSurface other) => Math.Max(0, Math.Max(other.Left - Right - 1, Left - other.Right - 1));

    /// <summary>The x on this run nearest to <paramref name="x"/>, kept <paramref name="margin"/> inside its ends.</summary>
    public float Clamp(float x, float margin)
    {
        var low = MinX + margin;
        var high = MaxX - margin;
        return low > high ? CentreX : Math.Clamp(x, low, high);
    }
}
