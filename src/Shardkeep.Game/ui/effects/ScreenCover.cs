/*
 * Fills the render target with Color, reading the target's size at each draw so the cover fits
 * whatever size it has.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>A plain colour over the whole screen (fades, darkened backgrounds).</summary>
public sealed class ScreenCover : Renderer
{
    public ScreenCover()
    {
        Space = DrawSpace.Screen;
        SortingLayerName = Core.SortingLayerNames.UI;
    }

    public Color Color { get; set; } = Color.Clear;

    protected override void Draw(DrawContext context)
    {
        // Color starts clear, so a new cover draws nothing until its alpha is raised.
        if (Color.A <= 0f)
            return;
        var device = context.Device;
        device.FillRect(new Rect(0, 0, device.TargetWidth, device.TargetHeight), Color);
    }
}
