using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Plain text in the pixel font. The position is the top of the text, aligned left, centred or
/// right; in world space it is converted to the nearest target pixel.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string text = "";

    public TextRenderer() => Space = DrawSpace.Screen;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whole-number size multiplier of the 5 × 7 font.</summary>
    public int Scale { get; set; } = 1;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Optional 1 px drop shadow colour (alpha 0 = none), for text over busy art.</summary>
    public Color Shadow { get; set; } = Color.Clear;

    protected internal override void Draw(DrawContext context)
    {
        var font = context.Font;
        if (font is null || text.Length == 0 || Color.A <= 0f)
            return;
        var anchor = Space == DrawSpace.World ? context.WorldToScreen(Transform.Position) : Transform.Position;
        var width = font.MeasureWidth(text, Scale);
        var x = Alignment switch
        {
            TextAlignment.Center => anchor.X - width / 2,
            TextAlignment.Right => anchor.X - width,
            _ => anchor.X,
        };
        var topLeft = new Vector2(MathF.Round(x), MathF.Round(anchor.Y));
        if (Shadow.A > 0f)
            font.Draw(context.Device, text, topLeft + new Vector2(Scale, Scale), Shadow.WithAlpha(Shadow.A * Color.A), Scale);
        font.Draw(context.Device, text, topLeft, Color, Scale);
    }
}
