using System.Numerics;

namespace Shardkeep.Engine.Drawing;

/// <summary>What a renderer needs while drawing: the device, the font and the camera's mapping.</summary>
public sealed class DrawContext
{
    internal DrawContext(IGraphicsDevice device) => Device = device;

    public IGraphicsDevice Device { get; }
    public PixelFont? Font { get; internal set; }

    /// <summary>World point at the centre of the target this frame (camera position plus shake).</summary>
    public Vector2 CameraCenter { get; internal set; }

    /// <summary>World units (y up) to target pixels (y down), snapped so sprites stay on the pixel grid.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var x = (world.X - CameraCenter.X) * Sprite.PixelsPerUnit + Device.TargetWidth * 0.5f;
        var y = Device.TargetHeight * 0.5f - (world.Y - CameraCenter.Y) * Sprite.PixelsPerUnit;
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        (screen.X - Device.TargetWidth * 0.5f) / Sprite.PixelsPerUnit + CameraCenter.X,
        (Device.TargetHeight * 0.5f - screen.Y) / Sprite.PixelsPerUnit + CameraCenter.Y);
}
