/*
 * Keeps an image in one flat array whose length the constructor checks against the size, so
 * GetPixel can turn x and y straight into an index.
 */
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>An image in memory: <c>Width × Height</c> pixels, row by row from the top.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, Rgba32[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)width * height)
            throw new ArgumentException($"a {width}x{height} image needs {(long)width * height} pixels, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba32[] Pixels { get; }

    public Rgba32 GetPixel(int x, int y)
    {
        // The cast to uint turns a negative coordinate into a huge one, so one comparison per axis
        // covers both ends. Unchecked, x = -1 on row 1 would read the last pixel of row 0.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel {x},{y} is outside the {Width}x{Height} image");
        return Pixels[y * Width + x];
    }
}
