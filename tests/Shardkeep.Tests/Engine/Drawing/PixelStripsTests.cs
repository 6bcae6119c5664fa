/*
 * Checks that PixelStrips splits a line into one-pixel-thick rows and columns that cover exactly
 * the pixels PixelLine gives for the same two points. PixelLine serves as the reference, and
 * AssertCoverExactly does the comparison for fixed and random lines. The fixed lines also pin the
 * number of strips, since one strip per pixel would cover correctly but save nothing.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class PixelStripsTests
{
    /// <summary>
    /// The counts follow from the pixels touched: the shallow line crosses rows 180 to 193, which
    /// is 14 strips, and the steep one columns -3 to 7, which is 11.
    /// </summary>
    [Theory]
    [InlineData(10f, 200f, 30f, 200f, 1)] // a row
    [InlineData(30f, 200f, 10f, 200f, 1)] // the same row drawn backwards
    [InlineData(40f, 210f, 40f, 230f, 1)] // a column
    [InlineData(5.5f, 5.2f, 5.9f, 5.8f, 1)] // one pixel
    [InlineData(0f, 0f, 5f, 5f, 6)] // a diagonal: every pixel alone
    [InlineData(200.4f, 100f, 199.8f, 104.1f, 2)] // a falling rain drop: two short columns at most
    [InlineData(100.7f, 180.2f, 140.1f, 193.9f, 14)] // shallow: one row strip per row
    [InlineData(-3f, 10f, 7f, 40f, 11)] // steep: one column strip per column
    public void Strips_cover_the_line_pixels_once_each(float x0, float y0, float x1, float y1, int strips)
    {
        AssertCoverExactly(new Vector2(x0, y0), new Vector2(x1, y1), out var count);
        Assert.Equal(strips, count);
    }

    [Fact]
    public void Random_lines_are_covered_once_each()
    {
        var random = new Random(5);
        for (var i = 0; i < 500; i++)
        {
            // Ranges start at -20, so many lines cross zero, where rounding down and cutting off
            // the fraction differ.
            Vector2 Point() => new(random.NextSingle() * 80f - 20f, random.NextSingle() * 60f - 20f);
            AssertCoverExactly(Point(), Point(), out _);
        }
    }

    private static void AssertCoverExactly(Vector2 from, Vector2 to, out int strips)
    {
        var expected = new HashSet<(int, int)>();
        foreach (var pixel in PixelLine.Between(from, to))
            expected.Add(pixel);
        var covered = new HashSet<(int, int)>();
        strips = 0;
        foreach (var strip in PixelStrips.Between(from, to))
        {
            strips++;
            // A wider block could still cover the right pixels, so the shape is checked
            // separately.
            Assert.True(strip.Width == 1 || strip.Height == 1, $"strip {strip} of {from}-{to} is neither a row nor a column");
            for (var y = strip.Y; y < strip.Bottom; y++)
            {
                for (var x = strip.X; x < strip.Right; x++)
                    Assert.True(covered.Add((x, y)), $"pixel {x},{y} of {from}-{to} is covered twice");
            }
        }
        Assert.True(expected.SetEquals(covered), $"the strips of {from}-{to} cover other pixels than the line");
    }
}
