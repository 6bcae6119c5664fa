/*
 * Checks how a 480 by 270 picture is scaled and centred in a window, and how window positions map
 * back into it. The fits are a table of window sizes; the mapping cases use one window with bars
 * on all four sides.
 */
using System.Numerics;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1000 by 540 the whole scale is 2, the picture is 960 wide and the 40 spare pixels give an
    /// offset of 20. Half pixels are dropped: 400 by 300 is too small for scale 1, so it gets
    /// 400/480, a height of 225 and an offset of 37, not 37.5.
    /// </summary>
    public static TheoryData<int, int, int?, float, float, float> Fits => new()
    {
        // window w, h, max scale → scale, offset x, offset y
        { 960, 540, null, 2f, 0f, 0f },
        { 480, 270, null, 1f, 0f, 0f },
        { 1280, 720, null, 2f, 160f, 90f },
        { 1920, 1080, null, 4f, 0f, 0f },
        { 1000, 540, null, 2f, 20f, 0f },
        { 1441, 811, null, 3f, 0f, 0f },
        { 961, 1000, null, 2f, 0f, 230f },
        { 1920, 1080, 3, 3f, 240f, 135f },
        { 960, 540, 3, 2f, 0f, 0f },
        { 240, 135, null, 0.5f, 0f, 0f },
        { 400, 300, null, 400f / 480f, 0f, 37f },
        { 0, 0, null, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void PicksTheLargestWholeScaleThatFitsAndCentresIt(int windowWidth, int windowHeight, int? maxScale, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 480, 270, maxScale);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal((offsetX, offsetY), (box.OffsetX, box.OffsetY));
        Assert.True(box.OffsetX + box.Width <= windowWidth + 0.01f && box.OffsetY + box.Height <= windowHeight + 0.01f, "picture overflows the window");
    }

    [Fact]
    public void MapsWindowPixelsIntoTheTargetAndNothingOverTheBars()
    {
        // Scale 2 with offsets 160 and 90: window x 161 maps to (161 - 160) / 2 = 0.5, and 160 +
        // 960 = 1120 is already outside.
        var box = Letterbox.Fit(1280, 720, 480, 270);
        (float X, float Y, Vector2? Expected)[] cases =
        [
            (160f, 90f, new Vector2(0f, 0f)),
            (161f, 91f, new Vector2(0.5f, 0.5f)),
            (640f, 360f, new Vector2(240f, 135f)),
            (1119f, 629f, new Vector2(479.5f, 269.5f)),
            (159.9f, 200f, null),
            (400f, 89f, null),
            (1120f, 200f, null),
            (400f, 630f, null),
        ];
        foreach (var (x, y, expected) in cases)
        {
            Vector2? actual = box.TryWindowToTarget(new Vector2(x, y), out var target) ? target : null;
            Assert.True(expected == actual, $"window ({x}, {y}): expected {expected?.ToString() ?? "outside"}, got {actual?.ToString() ?? "outside"}");
        }

        // A window without area has scale 0, which cannot be divided by, so no position maps.
        var minimised = Letterbox.Fit(0, 0, 480, 270);
        Assert.False(minimised.TryWindowToTarget(Vector2.Zero, out _));
    }
}
