using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Lines up the active children that have a rect, top to bottom or left to right, with a gap between
/// them (menus, button rows). Each child keeps its own size along the stack; across it the child is
/// aligned or stretched. The stack sets the children's anchors, pivots and offsets; a child's rect is
/// only worked out again when that actually changes something.
/// </summary>
public sealed class UiStack : Component
{
    public UiAxis Axis { get; set; } = UiAxis.Vertical;
    public int Spacing { get; set; }

    /// <summary>Space kept free inside the stack's rect on every side.</summary>
    public int Padding { get; set; }

    /// <summary>Where the whole run of children sits along the stack (Stretch counts as Start).</summary>
    public UiAlign MainAlignment { get; set; } = UiAlign.Start;

    public UiAlign CrossAlignment { get; set; } = UiAlign.Center;

    /// <summary>Total length of the children along the stack, gaps included (no padding).</summary>
    public float ContentLength
    {
        get
        {
            var total = 0f;
            var count = 0;
            foreach (var child in SceneObject.Transform.ChildList)
            {
                if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UiRect>() is { } rect)
                {
                    total += Axis == UiAxis.Vertical ? rect.Size.Y : rect.Size.X;
                    count++;
                }
            }
            return count == 0 ? 0f : total + Spacing * (count - 1);
        }
    }

    internal void Arrange(RectInt own)
    {
        var vertical = Axis == UiAxis.Vertical;
        var available = (vertical ? own.Height : own.Width) - 2 * Padding;
        var content = ContentLength;
        var cursor = MainAlignment switch
        {
            UiAlign.Center => Padding + MathF.Floor((available - content) / 2f),
            UiAlign.End => Padding + available - content,
            _ => Padding,
        };

        foreach (var child in SceneObject.Transform.ChildList)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<UiRect>() is not { } rect)
                continue;
            var length = vertical ? rect.Size.Y : rect.Size.X;
            var (crossMin, crossMax, crossPivot, crossOffset, crossSize) = CrossAlignment switch
            {
                UiAlign.Start => (0f, 0f, 0f, (float)Padding, vertical ? rect.Size.X : rect.Size.Y),
                UiAlign.End => (1f, 1f, 1f, (float)-Padding, vertical ? rect.Size.X : rect.Size.Y),
                UiAlign.Stretch => (0f, 1f, 0.5f, 0f, -2f * Padding),
                _ => (0.5f, 0.5f, 0.5f, 0f, vertical ? rect.Size.X : rect.Size.Y),
            };
            if (vertical)
            {
                rect.AnchorMin = new Vector2(crossMin, 0f);
                rect.AnchorMax = new Vector2(crossMax, 0f);
                rect.Pivot = new Vector2(crossPivot, 0f);
                rect.Offset = new Vector2(crossOffset, cursor);
                rect.Size = new Vector2(crossSize, length);
            }
            else
            {
                rect.AnchorMin = new Vector2(0f, crossMin);
                rect.AnchorMax = new Vector2(0f, crossMax);
                rect.Pivot = new Vector2(0f, crossPivot);
                rect.Offset = new Vector2(cursor, crossOffset);
                rect.Size = new Vector2(length, crossSize);
            }
            cursor += length + Spacing;
        }
    }
}
