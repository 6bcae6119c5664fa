/*
 * Checks text measuring and drawing with the small fixture font. Setup builds an atlas that holds
 * only the font and opens a frame, so a test can draw at once but must call EndFrame before it
 * captures pixels. Measured sizes and drawn positions follow the same rules: the pen moves by each
 * glyph's advance, and a line break returns it to the start x, one line height lower.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Engine.Content;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class PixelFontTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255);

    /// <summary>
    /// The frame is already begun on a black background, so any other colour found later is ink
    /// from the text.
    /// </summary>
    private static (SoftwareGraphicsDevice Device, PixelFont Font) Setup(int width = 40, int height = 30)
    {
        var device = new SoftwareGraphicsDevice(width, height);
        var atlas = SpriteAtlas.Build(device, [], ContentFixtures.Font);
        device.BeginFrame(Color.Black);
        return (device, atlas.Font);
    }

    [Fact]
    public void MeasuresTextByAdvances()
    {
        var (_, font) = Setup();

        Assert.Equal(9, font.LineHeight);
        // 'H' advances by 6 and 'i' by 3; the space further down adds 4.
        Assert.Equal(6 + 3, font.MeasureWidth("Hi"));
        Assert.Equal(18, font.MeasureWidth("Hi", scale: 2));
        Assert.Equal(9, font.MeasureHeight("Hi"));
        Assert.Equal(6 + 4 + 3, font.MeasureWidth("H i"));
        // The width of several lines is that of the widest, here HHH with 3 × 6, and the height is
        // 3 × 9.
        Assert.Equal(18, font.MeasureWidth("Hi\nHHH\ni"));
        Assert.Equal(27, font.MeasureHeight("Hi\nHHH\ni"));
        // A trailing line break opens a second, empty line: 2 lines × 9 × scale 2 = 36. Empty text
        // has no line at all and measures 0.
        Assert.Equal(36, font.MeasureHeight("a\n", scale: 2));
        Assert.Equal(0, font.MeasureWidth(""));
        Assert.Equal(0, font.MeasureHeight(""));
        // Unknown characters measure (and draw) as '?'.
        Assert.False(font.HasGlyph('é'));
        Assert.Equal(font.MeasureWidth("?"), font.MeasureWidth("é"));
        Assert.Equal(5, font.MeasureWidth("?"));
    }

    [Fact]
    public void DrawsEachGlyphAtItsPenPosition()
    {
        var (device, font) = Setup();

        font.Draw(device, "Hi\ni", new Vector2(2, 3), new Color(1f, 0f, 0f));

        // One sprite for each visible glyph; the line break draws nothing.
        Assert.Equal(3, device.SpriteDrawCount);
        device.EndFrame();
        var frame = device.CaptureFrame();
        Rgba32 At(int x, int y) => frame[y * device.TargetWidth + x];
        // 'H': columns 0 and 4 on every body row, the bar on row 3.
        Assert.Equal(Red, At(2, 3));
        Assert.Equal(Red, At(6, 9));
        Assert.Equal(Red, At(4, 6));
        Assert.NotEqual(Red, At(4, 5));
        // 'i' starts at x = 2 + 6 and has ink in its column 1, with a gap on row 1.
        Assert.Equal(Red, At(9, 3));
        Assert.NotEqual(Red, At(9, 4));
        Assert.Equal(Red, At(9, 5));
        // The second line starts back at x = 2, one line height lower.
        Assert.Equal(Red, At(3, 12));
        Assert.NotEqual(Red, At(3, 11));
        var ink = frame.Count(p => p == Red);
        // 'H' has two legs of 7 pixels and 3 bar pixels between them; each 'i' has 6, which is 7
        // rows less the gap. The exact total rules out stray ink.
        Assert.Equal(7 * 2 + 3 + 6 + 6, ink);
    }

    [Fact]
    public void ScalesAndDrawsUnknownCharactersAsQuestionMarks()
    {
        var (device, font) = Setup();
        font.Draw(device, "é", new Vector2(0, 0), Color.White, scale: 2);
        device.EndFrame();
        var unknown = device.CaptureFrame();

        // Beginning a new frame clears the target, so the second picture holds only the '?'.
        device.BeginFrame(Color.Black);
        font.Draw(device, "?", new Vector2(0, 0), Color.White, scale: 2);
        device.EndFrame();

        Assert.Equal(device.CaptureFrame(), unknown);
        // At scale 2 a font pixel covers 2 × 2 screen pixels, so x = 7 is the last column of the
        // glyph's column 3 and x = 8 the first of its blank column 4.
        Assert.Equal(new Rgba32(255, 255, 255, 255), unknown[1 * device.TargetWidth + 7]);
        Assert.Equal(new Rgba32(0, 0, 0, 255), unknown[1 * device.TargetWidth + 8]);
    }

    [Fact]
    public void DrawingDoesNotAllocate()
    {
        var (device, font) = Setup();
        // The warm-up takes every path the measured text takes (line break, unknown glyph), so
        // nothing is compiled or cached for the first time inside the measurement.
        const string text = "Hello, world!\n0123 é";
        for (var i = 0; i < 3; i++)
            font.Draw(device, text, Vector2.Zero, Color.White);

        // The counter is per thread, so work done by other threads during the loop does not
        // disturb the result.
        var before = AllocationCount.Start();
        for (var i = 0; i < 10; i++)
            font.Draw(device, text, new Vector2(1, 1), Color.White);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
