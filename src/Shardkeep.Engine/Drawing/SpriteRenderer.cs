/*
 * Turns an object's transform, sprite, tint and flips into one SpriteDraw per Draw call,
 * submitting nothing without a sprite or with zero alpha.
 */
using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>Draws one sprite at its object's position, rotation and scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected internal override void Draw(DrawContext context)
    {
        if (Sprite is null || Color.A <= 0f)
            return;
        var transform = Transform;
        var scale = transform.LossyScale;
        // A negative scale toggles the flip, so FlipX with scale.X of -2 draws unmirrored; the
        // Scale set below is therefore absolute.
        var draw = new SpriteDraw
        {
            Texture = Sprite.Texture,
            Source = Sprite.Source,
            Origin = Sprite.Pivot,
            Tint = Color,
            FlipX = FlipX ^ (scale.X < 0),
            FlipY = FlipY ^ (scale.Y < 0),
        };
        // World positions are converted to target pixels and the rotation's sign is reversed for
        // the device's clockwise degrees; screen-space values pass unchanged.
        if (Space == DrawSpace.World)
        {
            draw.Position = context.WorldToScreen(transform.Position);
            draw.Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            draw.Rotation = -transform.Rotation;
        }
        else
        {
            draw.Position = transform.Position;
            draw.Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            draw.Rotation = transform.Rotation;
        }
        context.Device.DrawSprite(draw);
    }
}
