using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Short-hands that build common UI objects as children of a parent: each has a rect filling the
/// parent until placed. A sprite left null draws as plain colour. The returned components reach the
/// rest through their scene objects (<c>button.GetComponent&lt;UiRect&gt;()</c>).
/// </summary>
public static class UiBuilder
{
    /// <summary>A canvas on a new root object; drawn after world renderers, among canvases by <paramref name="sortingOrder"/>.</summary>
    public static UiCanvas Canvas(SceneGraph graph, string name, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var canvas = new SceneObject(name).AddComponent<UiCanvas>();
        canvas.SortingOrder = sortingOrder;
        graph.Add(canvas.SceneObject);
        return canvas;
    }

    public static UiRect Rect(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.CreateChild(name).AddComponent<UiRect>();
    }

    public static UiImage Image(SceneObject parent, string name, Sprite? sprite, Color color)
    {
        var image = Rect(parent, name).SceneObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A nine-sliced panel (plain colour without a sprite).</summary>
    public static UiImage Panel(SceneObject parent, string name, Sprite? sprite, UiBorder border, Color color)
    {
        var image = Image(parent, name, sprite, color);
        image.Mode = UiImageMode.Sliced;
        image.Border = border;
        return image;
    }

    public static UiLabel Label(SceneObject parent, string name, string text, TextAlignment alignment = TextAlignment.Left, UiVerticalAlignment verticalAlignment = UiVerticalAlignment.Top)
    {
        var label = Rect(parent, name).SceneObject.AddComponent<UiLabel>();
        label.Text = text;
        label.Alignment = alignment;
        label.VerticalAlignment = verticalAlignment;
        return label;
    }

    /// <summary>A button: its background image is the look target; the text is a centred child label named "Label".</summary>
    public static UiButton Button(SceneObject parent, string name, string text, Sprite? background, UiBorder border, Color color)
    {
        var image = Panel(parent, name, background, border, color);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Target = image;
        Label(image.SceneObject, "Label", text, TextAlignment.Center, UiVerticalAlignment.Middle);
        return button;
    }

    /// <summary>
    /// A toggle: a box of <paramref name="boxSize"/> pixels at the left with a checkmark inside (both
    /// nine-sliced images named "Box" and "Check"), and a label named "Label" to its right.
    /// </summary>
    public static UiToggle Toggle(SceneObject parent, string name, string text, Sprite? box, Sprite? check, int boxSize, Color color)
    {
        var toggle = Rect(parent, name).SceneObject.AddComponent<UiToggle>();
        var boxImage = Image(toggle.SceneObject, "Box", box, color);
        boxImage.SceneObject.GetComponent<UiRect>()!.Place(UiAnchor.Left, Vector2.Zero, new Vector2(boxSize, boxSize));
        var checkImage = Image(boxImage.SceneObject, "Check", check, color);
        var label = Label(toggle.SceneObject, "Label", text, TextAlignment.Left, UiVerticalAlignment.Middle);
        label.SceneObject.GetComponent<UiRect>()!.Stretch(left: boxSize + 4);
        toggle.Target = boxImage;
        toggle.Checkmark = checkImage;
        return toggle;
    }

    /// <summary>
    /// A slider: a "Track" image filling it, a "Fill" image over the track that fills to the value, and
    /// a "Handle" image <paramref name="handleWidth"/> pixels wide, 2 pixels taller than the track,
    /// centred on the value. The handle is the look target.
    /// </summary>
    public static UiSlider Slider(SceneObject parent, string name, Sprite? track, Sprite? fill, Sprite? handle, int handleWidth, Color trackColor, Color fillColor, Color handleColor)
    {
        var slider = Rect(parent, name).SceneObject.AddComponent<UiSlider>();
        Image(slider.SceneObject, "Track", track, trackColor);
        var fillImage = Image(slider.SceneObject, "Fill", fill, fillColor);
        var handleImage = Image(slider.SceneObject, "Handle", handle, handleColor);
        var handleRect = handleImage.SceneObject.GetComponent<UiRect>()!;
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.Pivot = UiAnchor.Center;
        handleRect.Size = new Vector2(handleWidth, 2);
        slider.Fill = fillImage;
        slider.Handle = handleRect;
        slider.Target = handleImage;
        return slider;
    }
}
