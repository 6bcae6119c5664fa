using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// One packed atlas page: its pixels (row by row from the top) and the texture made from them. The
/// pixels can be let go once the device holds the texture (<see cref="SpriteAtlas.ReleasePagePixels"/>).
/// </summary>
public sealed class AtlasPage
{
    private Rgba32[]? pixels;

    public AtlasPage(int width, int height, Rgba32[] pixels, TextureId texture)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} page needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        this.pixels = pixels;
        Texture = texture;
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba32[] Pixels => pixels
        ?? throw new InvalidOperationException($"the pixels of atlas page {Texture.Value} were let go once its texture was made");

    /// <summary>False once the pixels were let go; the texture still draws.</summary>
    public bool HasPixels => pixels is not null;
    public TextureId Texture { get; }

    public Rgba32 GetPixel(int x, int y) => Pixels[y * Width + x];

    internal void ReleasePixels() => pixels = null;
}
