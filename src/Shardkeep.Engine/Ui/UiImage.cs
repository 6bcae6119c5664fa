using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// A sprite, or a plain colour when there is no sprite, drawn over its rect and tinted. It can be
/// nine-sliced (panels) and partly filled (bars, cooldowns). Everything lands on whole pixels: a
/// stretched sprite is sampled nearest, slices keep their corners at sprite size, and horizontal and
/// vertical fills cut at a target pixel. Radial fills show whole sprite pixels. A sliced image fills
/// horizontally or vertically by shrinking the panel toward the origin; it does not fill radially.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while a selectable's look asks for it.</summary>
    public Sprite? StateSprite { get; internal set; }

    public UiImageMode Mode { get; set; } = UiImageMode.Simple;

    /// <summary>The nine-slice borders, in sprite pixels.</summary>
    public UiBorder Border { get; set; }

    public UiFillMethod Fill { get; set; } = UiFillMethod.None;

    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Left;

    /// <summary>How much of the image shows, 0..1 (only with a fill method).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "the fill amount must be a number");
    }

    /// <summary>Makes the rect the sprite's size times a whole-number scale (stretched anchors collapse onto the pivot).</summary>
    public void SetNativeSize(int scale = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        var sprite = Sprite ?? throw new InvalidOperationException($"{this} has no sprite to take its size from");
        var rect = GetComponent<UiRect>() ?? throw new InvalidOperationException($"{this} needs a UiRect on its object to take the sprite's size");
        rect.SetFixedSize(new Vector2(sprite.Width * scale, sprite.Height * scale));
    }

    protected internal override void DrawGraphic(DrawContext context, RectInt rect, float alpha)
    {
        var tint = Color * StateTint;
        tint = tint.WithAlpha(tint.A * alpha);
        if (tint.A <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        if (Fill != UiFillMethod.None && fillAmount <= 0f)
            return;
        var device = context.Device;
        var sprite = StateSprite ?? Sprite;

        if (Fill == UiFillMethod.Radial && Mode == UiImageMode.Simple && fillAmount < 1f)
        {
            if (sprite is null)
                UiSpriteDrawing.FillRadial(device, rect, fillAmount, tint);
            else
                UiSpriteDrawing.DrawRadial(device, sprite.Texture, sprite.Source, rect, fillAmount, tint);
            return;
        }

        var shown = Fill is UiFillMethod.Horizontal or UiFillMethod.Vertical ? FilledPart(rect) : rect;
        if (sprite is null)
        {
            device.FillRect(new Rect(shown.X, shown.Y, shown.Width, shown.Height), tint);
            return;
        }
        if (Mode == UiImageMode.Sliced)
            DrawSliced(device, sprite, shown, tint);
        else if (shown == rect)
            UiSpriteDrawing.DrawStretched(device, sprite.Texture, sprite.Source, rect, tint);
        else
            UiSpriteDrawing.DrawClipped(device, sprite.Texture, sprite.Source, rect, shown, tint);
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill shows.</summary>
    private RectInt FilledPart(RectInt rect)
    {
        if (Fill == UiFillMethod.Horizontal)
        {
            var width = PixelSnap.Round(rect.Width * fillAmount);
            var x = FillOrigin == UiFillOrigin.Right ? rect.Right - width : rect.X;
            return new RectInt(x, rect.Y, width, rect.Height);
        }
        var height = PixelSnap.Round(rect.Height * fillAmount);
        var y = FillOrigin == UiFillOrigin.Top ? rect.Y : rect.Bottom - height;
        return new RectInt(rect.X, y, rect.Width, height);
    }

    private void DrawSliced(IGraphicsDevice device, Sprite sprite, RectInt rect, Color tint)
    {
        var source = sprite.Source;
        var border = Border;
        var (left, right) = FitBorders(border.Left, border.Right, rect.Width);
        var (top, bottom) = FitBorders(border.Top, border.Bottom, rect.Height);
        Span<int> sourceX = [0, left, source.Width - right, source.Width];
        Span<int> sourceY = [0, top, source.Height - bottom, source.Height];
        Span<int> destX = [0, left, rect.Width - right, rect.Width];
        Span<int> destY = [0, top, rect.Height - bottom, rect.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var from = new RectInt(source.X + sourceX[column], source.Y + sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]);
                var to = new RectInt(rect.X + destX[column], rect.Y + destY[row], destX[column + 1] - destX[column], destY[row + 1] - destY[row]);
                UiSpriteDrawing.DrawStretched(device, sprite.Texture, from, to, tint);
            }
        }
    }

    /// <summary>Borders that do not fit the rect shrink in proportion, so the corners never overlap.</summary>
    private static (int Start, int End) FitBorders(int start, int end, int length)
    {
        start = Math.Max(0, start);
        end = Math.Max(0, end);
        if (start + end <= length)
            return (start, end);
        var fitted = start * length / (start + end);
        return (fitted, length - fitted);
    }
}
