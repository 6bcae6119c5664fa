using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiLabelTests
{
    private static readonly Rgba32 White = new(255, 255, 255, 255);
    private static readonly Rgba32 Red = new(255, 0, 0, 255);
    private static readonly Rgba32 Black = new(0, 0, 0, 255);

    // A big white 'H' and a small red one in the rect x 10..49, y 10..29, aligned right and bottom. The test
    // 'H' has ink in columns 0 and 4, so the big one covers x 32..33 and 40..41 from y 12, the small one
    // x 44 and 48 from y 19; both stand on row 25.
    [Theory]
    [InlineData(-1, 32, 12, "white")]
    [InlineData(-1, 33, 25, "white")]
    [InlineData(-1, 31, 12, "outline")]
    [InlineData(-1, 32, 11, "outline")]
    [InlineData(-1, 34, 12, "outline")]
    [InlineData(-1, 36, 12, "background")]
    [InlineData(-1, 44, 19, "red")]
    [InlineData(-1, 44, 25, "red")]
    [InlineData(-1, 44, 18, "outline")]
    [InlineData(-1, 44, 26, "outline")]
    [InlineData(-1, 46, 19, "background")]
    [InlineData(1, 32, 12, "white")]
    [InlineData(1, 44, 19, "background")]
    [InlineData(1, 44, 18, "background")]
    public void Tagged_text_is_aligned_in_its_rect_on_one_baseline_with_an_outline(int visibleCharacters, int x, int y, string expected)
    {
        using var scene = new UiTestScene(drawPixels: true);
        var label = UiBuilder.Label(scene.Canvas.SceneObject, "Label", "<size=16>H</size><color=#ff0000>H</color>", TextAlignment.Right, UiVerticalAlignment.Bottom);
        UiTestScene.Place(label, 10, 10, 40, 20);
        label.Outline = Color.Black;
        label.VisibleCharacters = visibleCharacters;
        scene.Step();

        var colours = new Dictionary<string, Rgba32> { ["white"] = White, ["red"] = Red, ["outline"] = Black, ["background"] = UiTestScene.Background };
        Assert.Equal(colours[expected], scene.Pixel(x, y));
    }
}
