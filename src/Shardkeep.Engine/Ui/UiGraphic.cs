using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Something a canvas draws inside its object's rect (the nearest rect up the tree): images, labels,
/// or a game's own graphic. Canvases draw in hierarchy order, so children cover their parents and
/// later siblings cover earlier ones.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool Visible { get; set; } = true;

    /// <summary>The tint of the selectable that uses this graphic as its look target (white otherwise).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Draws into <paramref name="rect"/> (target pixels); <paramref name="alpha"/> comes from the groups above.</summary>
    protected internal abstract void DrawGraphic(DrawContext context, RectInt rect, float alpha);
}
