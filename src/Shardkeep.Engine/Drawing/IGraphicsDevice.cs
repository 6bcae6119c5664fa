using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// What the engine needs from a graphics backend: textures, and a frame drawn into the fixed
/// 480 × 270 target in pixels (y down), which the backend then shows scaled in its window.
/// </summary>
public interface IGraphicsDevice
{
    int TargetWidth { get; }
    int TargetHeight { get; }

    TextureId CreateTexture(int width, int height, ReadOnlySpan<Rgba32> pixels);

    /// <summary>
    /// A texture of <paramref name="pixels"/>, which a device drawing in memory may keep as they are
    /// instead of copying them (the atlas pages, megabytes each); the caller never changes them after.
    /// </summary>
    TextureId CreateTextureFrom(int width, int height, Rgba32[] pixels) => CreateTexture(width, height, pixels);

    void DeleteTexture(TextureId texture);

    void BeginFrame(Color clear);
    void DrawSprite(in SpriteDraw sprite);
    void FillRect(Rect pixels, Color color);
    void DrawLine(Vector2 from, Vector2 to, Color color);

    /// <summary>Finishes the target and presents it (scaled, letterboxed) where there is a window.</summary>
    void EndFrame();

    /// <summary>The pixels of the last finished frame, row by row from the top, TargetWidth × TargetHeight.</summary>
    Rgba32[] CaptureFrame();
}
