using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// The small bar over a crystal: its charge in whole pixels from corrupted (empty) to fully healed
/// (full), cyan while it holds, red once it is in danger and gold when it is saved. The crystal
/// tells it every change of charge. A crystal standing high enough for the bar to go under the
/// HUD's item slots has it beside its shoulder instead.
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

    /// <summary>Screen pixels at the top that the HUD's gauges, item slots, timer and coins cover.</summary>
    public const float HUD_BAND_PIXELS = 30f;

    /// <summary>Where the bar goes beside a high crystal, in pixels from the crystal's foot: right of it, below its top.</summary>
    public static readonly System.Numerics.Vector2 BesideOffsetPixels = new(17f, 24f);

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

    /// <summary>
    /// Once its crystal stands in the level: a bar whose top would be under the HUD moves beside it.
    /// The view starts at the bottom of the arena, so the screen's top is the highest it shows.
    /// </summary>
    public void KeepClearOfHud()
    {
        var topPixels = GetComponent<SpriteRenderer>()?.Sprite?.Pivot.Y ?? 0f;
        var screenTop = GameManager.SCREEN_HEIGHT / Sprite.PixelsPerUnit;
        if (Transform.Position.Y + topPixels / Sprite.PixelsPerUnit > screenTop - HUD_BAND_PIXELS / Sprite.PixelsPerUnit)
            Transform.LocalPosition = BesideOffsetPixels / Sprite.PixelsPerUnit;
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
