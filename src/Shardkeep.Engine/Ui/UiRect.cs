using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Where a UI object sits inside its parent's rect (the nearest ancestor with a rect, or the canvas).
/// Anchors are fractions of the parent (y from the top): equal anchors pin a point, different ones
/// stretch a span. <see cref="Size"/> is the size along pinned axes and is added to the span along
/// stretched ones (so -8 insets by 4 on each side). <see cref="Offset"/> moves the pivot away from its
/// place in the anchor span. Edges are rounded to whole pixels; a rect is only worked out again when
/// one of its values or its parent's rect changed.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = Vector2.Zero;
    private Vector2 anchorMax = Vector2.One;
    private Vector2 pivot = UiAnchor.Center;
    private Vector2 size;
    private Vector2 offset;
    private RectInt resolvedParent;
    private RectInt rect;
    private bool dirty = true;

    /// <summary>Lower anchor (0..1 of the parent, y from the top). A new rect fills its parent.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of this rect (0..1, y from the top) that the offset places.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    public Vector2 Offset
    {
        get => offset;
        set => Set(ref offset, value);
    }

    /// <summary>The rect in target pixels as of the last layout (the UI system lays out before input and before drawing).</summary>
    public RectInt Rect => rect;

    /// <summary>Pins this rect's <paramref name="anchor"/> point to the same point of the parent, moved by <paramref name="offset"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size) => Place(anchor, anchor, offset, size);

    /// <summary>Pins <paramref name="pivot"/> of this rect to the parent's <paramref name="anchor"/> point, moved by <paramref name="offset"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent less the given insets in pixels, keeping the pivot.</summary>
    public UiRect Stretch(int left = 0, int top = 0, int right = 0, int bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-(left + right), -(top + bottom));
        Offset = new Vector2(left - (left + right) * pivot.X, top - (top + bottom) * pivot.Y);
        return this;
    }

    /// <summary>Collapses stretched anchors onto the pivot (the pivot stays put) and sets the size.</summary>
    public void SetFixedSize(Vector2 newSize)
    {
        AnchorMin = AnchorMax = new Vector2(
            anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X,
            anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y);
        Size = newSize;
    }

    /// <summary>This rect inside <paramref name="parent"/>; cached until a value or the parent changes.</summary>
    internal RectInt Resolve(RectInt parent)
    {
        if (!dirty && parent == resolvedParent)
            return rect;
        var (x, width) = Axis(parent.X, parent.Width, anchorMin.X, anchorMax.X, pivot.X, size.X, offset.X);
        var (y, height) = Axis(parent.Y, parent.Height, anchorMin.Y, anchorMax.Y, pivot.Y, size.Y, offset.Y);
        rect = new RectInt(x, y, width, height);
        resolvedParent = parent;
        dirty = false;
        return rect;
    }

    private static (int Start, int Length) Axis(int parentStart, int parentLength, float min, float max, float pivot, float size, float offset)
    {
        var from = parentStart + min * parentLength;
        var span = (max - min) * parentLength;
        var length = span + size;
        var start = from + span * pivot + offset - length * pivot;
        var first = PixelSnap.Round(start);
        var last = PixelSnap.Round(start + length);
        return (first, Math.Max(0, last - first));
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"UI rect values of '{Name}' must be finite");
        field = value;
        dirty = true;
    }
}
