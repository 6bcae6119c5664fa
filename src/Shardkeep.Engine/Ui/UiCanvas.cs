using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// The root of a UI tree: the whole 480 × 270 target, drawn in screen space after every world
/// renderer. Canvases sort like other screen renderers, by sorting layer and then
/// <see cref="Renderer.SortingOrder"/>; a canvas left on the "Default" layer goes on the frontmost
/// layer the game defined. Inside, objects draw in hierarchy order (children over parents, later
/// siblings over earlier ones); inactive objects are skipped. A canvas nested in another's tree draws
/// on its own, as a full-target canvas.
/// </summary>
public sealed class UiCanvas : Renderer
{
    private const string DefaultLayer = "Default";

    public UiCanvas() => Space = DrawSpace.Screen;

    /// <summary>What gets focus first when this canvas is on top and nothing is focused.</summary>
    public UiSelectable? FirstSelected { get; set; }

    /// <summary>The canvas rect: the whole target.</summary>
    public RectInt Rect
    {
        get
        {
            var device = Host?.Rendering.Device;
            return device is null ? default : new RectInt(0, 0, device.TargetWidth, device.TargetHeight);
        }
    }

    internal override void OnAttachedToGraph()
    {
        if (Host is { } host)
        {
            var layers = host.Rendering.SortingLayers;
            if (SortingLayerName == DefaultLayer && layers.Names.Count > 0 && layers.IndexOf(DefaultLayer) < 0)
                SortingLayerName = layers.Names[^1];
            host.Ui.Register(this);
        }
        base.OnAttachedToGraph();
    }

    internal override void OnDetachedFromGraph()
    {
        Host?.Ui.Unregister(this);
        base.OnDetachedFromGraph();
    }

    protected internal override void Draw(DrawContext context)
    {
        if (Host is { } host)
            Visit(SceneObject, Rect, 1f, true, null, context, host.Ui, collect: false, isRoot: true);
    }

    /// <summary>Lays the tree out and hands its selectables, in draw order, to the UI system.</summary>
    internal void Collect(UiSystem system) => Visit(SceneObject, Rect, 1f, true, null, null, system, collect: true, isRoot: true);

    private void Visit(SceneObject obj, RectInt parentRect, float alpha, bool interactable, UiGroup? modal, DrawContext? draw, UiSystem system, bool collect, bool isRoot)
    {
        UiRect? rect = null;
        UiGroup? group = null;
        UiStack? stack = null;
        UiSelectable? selectable = null;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiGroup g:
                    group ??= g;
                    break;
                case UiStack st:
                    stack ??= st;
                    break;
                case UiSelectable se:
                    selectable ??= se;
                    break;
            }
        }

        var own = isRoot || rect is null ? parentRect : rect.Resolve(parentRect);
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            if (group.Modal)
            {
                modal = group;
                if (collect)
                    system.NoteModal(group);
            }
        }
        if (selectable is not null)
        {
            selectable.Rect = own;
            selectable.IsInteractableInHierarchy = interactable && selectable.Interactable;
            if (collect)
                system.AddEntry(selectable, modal, this);
            else
                selectable.ApplyLook(system.StateOf(selectable));
        }
        if (draw is not null && alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiGraphic { Visible: true } graphic)
                    graphic.DrawGraphic(draw, own, alpha);
            }
        }
        stack?.Arrange(own);

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && child.GetComponent<UiCanvas>() is null)
                Visit(child, own, alpha, interactable, modal, draw, system, collect, isRoot: false);
        }
    }
}
