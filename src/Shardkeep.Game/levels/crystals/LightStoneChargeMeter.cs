using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// The small bar over a crystal: its charge in whole pixels from corrupted (empty) to fully healed
/// (full), cyan while it holds, red once it is in danger and gold when it is saved. The crystal
/// tells it every change of charge.
/// </summary>
public sealed class LightStoneChargeMeter : CustomBehaviour
{
    /// <summary>Pixels of fill at full charge: the inside of the meter's frame.</summary>
    public const int INNER_WIDTH = 12;

    /// <summary>Below this share of the charge the meter turns red.</summary>
    public const float DANGER_THRESHOLD = LightStoneController.SMOKE_THRESHOLD;

    public static readonly Color HoldingColor = GameColors.Cyan;
    public static readonly Color DangerColor = GameColors.Red;
    public static readonly Color SavedColor = GameColors.Gold;

    public SpriteRenderer? fill;

    private int filledPixels = -1;

    /// <summary>The pixels of fill shown now, 0..<see cref="INNER_WIDTH"/>.</summary>
    public int FilledPixels => Math.Max(0, filledPixels);

    public Color FillColor => fill?.Color ?? HoldingColor;

    /// <summary>Any charge above 0 shows at least one pixel, and only a full charge fills the meter.</summary>
    public static int PixelsFor(float t)
    {
        if (t <= 0f)
            return 0;
        if (t >= 1f)
            return INNER_WIDTH;
        return Math.Clamp((int)MathF.Ceiling(t * INNER_WIDTH), 1, INNER_WIDTH - 1);
    }

    public static Color ColorFor(float t) => t >= 1f ? SavedColor : t < DANGER_THRESHOLD ? DangerColor : HoldingColor;

    /// <summary>Shows the share <paramref name="t"/> (0..1) of the crystal's charge.</summary>
    public void ShowCharge(float t)
    {
        if (fill is null)
            return;
        var pixels = PixelsFor(t);
        fill.Color = ColorFor(t);
        if (pixels == filledPixels)
            return;
        filledPixels = pixels;
        fill.Visible = pixels > 0;
        if (pixels > 0)
            fill.Transform.LocalScale = new System.Numerics.Vector2(pixels, 1f);
    }
}
