/*
 * Checks how UI rects become whole-pixel rectangles. The first tests call Resolve on a single
 * UiRect with a given parent, which needs no scene. The stack test builds a real canvas and reads
 * the rects after RefreshLayout, since they are results of a layout pass. The last one covers an
 * image taking its size from its sprite.
 */
using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiLayoutTests
{
    /// <summary>
    /// The invariant culture keeps ".5" readable on machines whose decimal sign is a comma.
    /// </summary>
    private static Vector2 V(string text)
    {
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    // Parent rect, then anchor min, anchor max, pivot, size and offset (y from the top), then the pixels.
    [Theory]
    [InlineData("0,0,480,270", "0,0", "1,1", ".5,.5", "0,0", "0,0", 0, 0, 480, 270)]
    [InlineData("0,0,480,270", "0,0", "0,0", "0,0", "100,30", "10,20", 10, 20, 100, 30)]
    [InlineData("0,0,480,270", ".5,.5", ".5,.5", ".5,.5", "101,31", "0,0", 190, 120, 101, 31)]
    [InlineData("0,0,480,270", "1,1", "1,1", "1,1", "50,20", "-4,-4", 426, 246, 50, 20)]
    [InlineData("0,0,480,270", "1,0", "1,0", "0,0", "10,10", "0,0", 480, 0, 10, 10)]
    [InlineData("0,0,480,270", "0,.5", "1,.5", ".5,.5", "-20,16", "0,0", 10, 127, 460, 16)]
    [InlineData("0,0,480,270", ".25,0", ".75,1", ".5,.5", "0,0", "0,0", 120, 0, 240, 270)]
    [InlineData("0,0,480,270", "0,0", "1,1", ".5,.5", "-600,0", "0,0", 300, 0, 0, 270)]
    [InlineData("100,50,200,100", ".5,.5", ".5,.5", ".5,.5", "20,10", "0,0", 190, 95, 20, 10)]
    [InlineData("100,50,200,100", "0,1", "1,1", "0,1", "0,12", "3,-2", 103, 136, 200, 12)]
    public void Anchors_pivot_size_and_offset_resolve_to_whole_pixels(string parent, string min, string max, string pivot, string size, string offset, int x, int y, int width, int height)
    {
        var p = parent.Split(',').Select(int.Parse).ToArray();
        var rect = new UiRect { AnchorMin = V(min), AnchorMax = V(max), Pivot = V(pivot), Size = V(size), Offset = V(offset) };

        // Size is added to the span between the anchors: from 0 to 1 over 480 with size -20 gives
        // 460, starting at 10. Halves round up: 101 wide in the middle starts at 240 - 50.5 =
        // 189.5, so 190. A negative result becomes zero: 480 - 600 = -120, and the empty rect lies
        // at 240 + 60 = 300.
        Assert.Equal(new RectInt(x, y, width, height), rect.Resolve(new RectInt(p[0], p[1], p[2], p[3])));
    }

    [Theory]
    [InlineData(0f, 0f, 10, 6, 100, 40)]
    [InlineData(0.5f, 0.5f, 10, 6, 100, 40)]
    [InlineData(1f, 0f, 10, 6, 100, 40)]
    public void Stretch_insets_the_parent_whatever_the_pivot(float pivotX, float pivotY, int left, int top, int right, int bottom)
    {
        var rect = new UiRect { Pivot = new Vector2(pivotX, pivotY) }.Stretch(left, top, right, bottom);
        // The insets add up per axis: 10 + 100 = 110 and 6 + 40 = 46.
        Assert.Equal(new RectInt(10, 6, 480 - 110, 270 - 46), rect.Resolve(new RectInt(0, 0, 480, 270)));
    }

    [Fact]
    public void Children_follow_their_parent_and_stacks_line_up_active_children()
    {
        using var scene = new UiTestScene();
        var panel = UiBuilder.Rect(scene.Canvas.SceneObject, "Panel").Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 80));
        var stack = panel.SceneObject.AddComponent<UiStack>();
        stack.Spacing = 4;
        stack.Padding = 2;
        var items = new UiRect[4];
        // The sizes all differ, from 20 by 10 up to 23 by 25, so a mixed-up order or a counted
        // inactive item would shift the numbers below.
        for (var i = 0; i < items.Length; i++)
            items[i] = UiBuilder.Rect(panel.SceneObject, $"Item{i}").Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(20 + i, 10 + 5 * i));
        items[1].SceneObject.SetActive(false);

        scene.Ui.RefreshLayout();
        Assert.Equal(new RectInt(190, 95, 100, 80), panel.Rect);
        // Centred across, one after another from the top padding; the inactive one takes no room.
        Assert.Equal(new RectInt(230, 97, 20, 10), items[0].Rect);
        // Item 0 ends at 97 + 10 = 107, and one spacing of 4 later this one starts at 111. Across,
        // it is (100 - 22) / 2 = 39 from the panel's left edge.
        Assert.Equal(new RectInt(229, 111, 22, 20), items[2].Rect);
        // Here half of 100 - 23 is 38.5, which from 190 rounds up to 229.
        Assert.Equal(new RectInt(229, 135, 23, 25), items[3].Rect);

        stack.Axis = UiAxis.Horizontal;
        stack.CrossAlignment = UiAlign.Stretch;
        stack.MainAlignment = UiAlign.End;
        // Moving the panel as well shows that the children are placed from its new position.
        panel.Offset = new Vector2(10, 0);
        scene.Ui.RefreshLayout();
        Assert.Equal(new RectInt(200, 95, 100, 80), panel.Rect);
        // End alignment packs the items against the right padding in their usual order, so the
        // first lies furthest left. Stretch gives 80 - 2 - 2 = 76 in height.
        Assert.Equal(new RectInt(200 + 100 - 2 - 23 - 4 - 22 - 4 - 20, 97, 20, 76), items[0].Rect);
        Assert.Equal(new RectInt(200 + 100 - 2 - 23, 97, 23, 76), items[3].Rect);
    }

    [Fact]
    public void Native_size_takes_the_sprite_size_and_keeps_the_pivot_in_place()
    {
        var image = new SceneObject("Icon").AddComponent<UiImage>();
        var rect = image.SceneObject.AddComponent<UiRect>();
        // Nothing is drawn, so a made-up texture id will do.
        image.Sprite = new Sprite("icon", new TextureId(1, 8, 8), new RectInt(0, 0, 6, 4), Vector2.Zero);
        // These anchors span 240 by 270. SetNativeSize has to bring them together, or the 12 by 8
        // from the doubled sprite would be added to that span.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = UiAnchor.TopLeft;

        image.SetNativeSize(2);

        Assert.Equal(new RectInt(0, 0, 12, 8), rect.Resolve(new RectInt(0, 0, 480, 270)));
    }
}
