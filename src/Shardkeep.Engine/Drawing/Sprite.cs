using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// A region of an atlas texture. <see cref="Pivot"/> is the pixel, from the region's top-left,
/// that sits on the owner's position. At 16 pixels per world unit a 16 × 24 hero is 1 × 1.5 units.
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 16f;

    public Sprite(string name, TextureId texture, RectInt source, Vector2 pivot)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Pivot = pivot;
    }

    public string Name { get; }
    public TextureId Texture { get; }
    public RectInt Source { get; }
    public Vector2 Pivot { get; }
    public int Width => Source.Width;
    public int Height => Source.Height;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"sprite '{Name}' {Width}x{Height}";
}
