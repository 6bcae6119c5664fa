using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// One textured quad for the device, in target pixels (y down). <see cref="Origin"/> is the point of
/// the source region (pixels from its top-left) that lands on <see cref="Position"/> and that the
/// quad rotates about; <see cref="Scale"/> stretches the region; rotation is degrees clockwise on screen.
/// </summary>
public struct SpriteDraw
{
    public TextureId Texture;
    public RectInt Source;
    public Vector2 Position;
    public Vector2 Origin;
    public Vector2 Scale;
    public float Rotation;
    public bool FlipX;
    public bool FlipY;
    public Color Tint;
}
