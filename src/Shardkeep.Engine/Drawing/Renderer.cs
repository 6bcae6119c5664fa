namespace Shardkeep.Engine.Drawing;

/// <summary>
/// A component that draws. Renderers are drawn by sorting layer, then order in layer, then in the
/// order they joined the scene. Screen-space renderers use target pixels (y down) for positions.
/// </summary>
public abstract class Renderer : Core.Component
{
    private string sortingLayerName = "Default";

    public bool Visible { get; set; } = true;
    public DrawSpace Space { get; set; } = DrawSpace.World;

    /// <summary>A world renderer with a view is drawn through it in the screen pass (see <see cref="WorldView"/>).</summary>
    public WorldView? View { get; set; }

    /// <summary>Drawn with the screen renderers: in screen space, or through a view.</summary>
    internal bool InScreenPass => Space == DrawSpace.Screen || View is not null;
    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value;
            LayerIndexDirty = true;
        }
    }

    internal int LayerIndex { get; set; }
    internal bool LayerIndexDirty { get; set; } = true;
    internal long Sequence { get; set; }

    /// <summary>Where the render system keeps this renderer; -1 while it is not in a scene.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Draws this renderer through the device; called only while visible and active.</summary>
    protected internal abstract void Draw(DrawContext context);

    internal override void OnAttachedToGraph() => Host?.Rendering.Register(this);

    internal override void OnDetachedFromGraph() => Host?.Rendering.Unregister(this);
}
