namespace Shardkeep.Engine.Drawing;

/// <summary>A texture created on the graphics device (a handle, not the pixels).</summary>
public readonly record struct TextureId(int Value, int Width, int Height)
{
    public bool IsValid => Value > 0;
}
