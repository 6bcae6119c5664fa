using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Stands in for the graphics device while content loads before the window exists (on a worker,
/// while the window opens): it hands out the ids a fresh device gives textures made in the same
/// order, keeps no pixels and draws nothing. <see cref="SpriteAtlas.UploadTo"/> then makes the
/// atlas's textures on the real device under those ids.
/// </summary>
public sealed class DeferredTextureDevice : IGraphicsDevice
{
    private int created;

    public DeferredTextureDevice(int targetWidth, int targetHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(targetWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(targetHeight, 1);
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public int TargetWidth { get; }
    public int TargetHeight { get; }

    /// <summary>Textures handed out so far; a real device must make exactly these.</summary>
    public int CreatedCount => Volatile.Read(ref created);

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture must be at least 1 × 1, got {width} × {height}");
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} texture needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        return new TextureId(Interlocked.Increment(ref created), width, height);
    }

    public void DeleteTexture(TextureId texture) => throw NotADrawingDevice();

    public void BeginFrame(Color clear) => throw NotADrawingDevice();

    public void DrawSprite(in SpriteDraw sprite) => throw NotADrawingDevice();

    public void FillRect(Rect pixels, Color color) => throw NotADrawingDevice();

    public void DrawLine(Vector2 from, Vector2 to, Color color) => throw NotADrawingDevice();

    public void EndFrame() => throw NotADrawingDevice();

    public Rgba32[] CaptureFrame() => throw NotADrawingDevice();

    private static InvalidOperationException NotADrawingDevice() =>
        new("content loaded before the window only takes textures; draw on the window's device");
}
