using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>One packed atlas page: its pixels (row by row from the top) and the texture made from them.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height, Rgba32[] pixels, TextureId texture)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} page needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Texture = texture;
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba32[] Pixels { get; }
    public TextureId Texture { get; }

    public Rgba32 GetPixel(int x, int y) => Pixels[y * Width + x];
}
