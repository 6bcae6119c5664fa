/*
 * Draws a UiImage over a tiny software device and compares the picture with a string of colour
 * letters. MakeSprite turns letters into a sprite and Render turns the drawn frame back into
 * letters, both through the Colors table, so input and expectation are written alike. One test
 * covers the partial fills, the other the nine-slice mode.
 */
using System.Text;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;

namespace Shardkeep.Tests.Engine.Ui;

public sealed class UiImageTests
{
    /// <summary>
    /// Render looks colours up in reverse, so the values must be distinct, and none may be opaque
    /// black, which stands for untouched.
    /// </summary>
    private static readonly Dictionary<char, Rgba32> Colors = new()
    {
        ['r'] = new(255, 0, 0, 255),
        ['g'] = new(0, 255, 0, 255),
        ['b'] = new(0, 0, 255, 255),
        ['w'] = new(255, 255, 255, 255),
        ['y'] = new(255, 255, 0, 255),
        ['m'] = new(255, 0, 255, 255),
    };

    /// <summary>A sprite from rows of colour letters separated by '/'.</summary>
    private static Sprite MakeSprite(SoftwareGraphicsDevice device, string rows)
    {
        var lines = rows.Split('/');
        // The first row gives the width, so all rows must have the same length.
        var pixels = new Rgba32[lines.Length * lines[0].Length];
        for (var y = 0; y < lines.Length; y++)
        {
            for (var x = 0; x < lines[y].Length; x++)
                pixels[y * lines[0].Length + x] = Colors[lines[y][x]];
        }
        var texture = device.CreateTexture(lines[0].Length, lines.Length, pixels);
        return new Sprite("test", texture, new RectInt(0, 0, lines[0].Length, lines.Length), default);
    }

    /// <summary>Draws the image over the whole device and returns the picture as colour letters ('.' for untouched).</summary>
    private static string Render(SoftwareGraphicsDevice device, UiImage image)
    {
        // Black is the clear colour, so whatever the image leaves alone reads as '.'.
        device.BeginFrame(Color.Black);
        // The rect is the whole device, which makes one letter of the expected string one pixel of
        // the image.
        image.DrawGraphic(new DrawContext(device), new RectInt(0, 0, device.TargetWidth, device.TargetHeight), 1f);
        device.EndFrame();
        var frame = device.CaptureFrame();
        var picture = new StringBuilder();
        for (var y = 0; y < device.TargetHeight; y++)
        {
            if (y > 0)
                picture.Append('/');
            for (var x = 0; x < device.TargetWidth; x++)
            {
                var pixel = frame[y * device.TargetWidth + x];
                // First throws when no entry matches, so a blended or otherwise unexpected colour
                // fails the test and does not pass as a near match.
                picture.Append(pixel == new Rgba32(0, 0, 0, 255) ? '.' : Colors.First(c => c.Value == pixel).Key);
            }
        }
        return picture.ToString();
    }

    // A sprite of "-" means plain white colour.
    [Theory]
    [InlineData("-", 4, 4, UiFillMethod.Horizontal, UiFillOrigin.Left, 0.5f, "ww../ww../ww../ww..")]
    [InlineData("-", 4, 4, UiFillMethod.Horizontal, UiFillOrigin.Right, 0.25f, "...w/...w/...w/...w")]
    [InlineData("-", 4, 4, UiFillMethod.Vertical, UiFillOrigin.Bottom, 0.75f, "..../wwww/wwww/wwww")]
    [InlineData("-", 4, 4, UiFillMethod.Vertical, UiFillOrigin.Left, 0.25f, "..../..../..../wwww")]
    [InlineData("-", 4, 4, UiFillMethod.Vertical, UiFillOrigin.Top, 0.5f, "wwww/wwww/..../....")]
    [InlineData("-", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 0.25f, "..ww/..ww/..../....")]
    [InlineData("-", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 0.5f, "..ww/..ww/..ww/..ww")]
    [InlineData("-", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 0.75f, "..ww/..ww/wwww/wwww")]
    [InlineData("-", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 1f, "wwww/wwww/wwww/wwww")]
    [InlineData("-", 4, 4, UiFillMethod.Horizontal, UiFillOrigin.Left, 0f, "..../..../..../....")]
    [InlineData("rb", 10, 1, UiFillMethod.None, UiFillOrigin.Left, 0f, "rrrrrbbbbb")]
    [InlineData("rb", 10, 1, UiFillMethod.Horizontal, UiFillOrigin.Left, 0.7f, "rrrrrbb...")]
    [InlineData("rb", 10, 1, UiFillMethod.Horizontal, UiFillOrigin.Left, 0.55f, "rrrrrb....")]
    [InlineData("rb", 10, 1, UiFillMethod.Horizontal, UiFillOrigin.Right, 0.3f, ".......bbb")]
    [InlineData("rb", 10, 1, UiFillMethod.Horizontal, UiFillOrigin.Right, 0.65f, "...rrbbbbb")]
    [InlineData("rb/gw", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 0.25f, "..bb/..bb/..../....")]
    [InlineData("rb/gw", 4, 4, UiFillMethod.Radial, UiFillOrigin.Left, 0.75f, "..bb/..bb/ggww/ggww")]
    [InlineData("rb/gw", 2, 6, UiFillMethod.Vertical, UiFillOrigin.Bottom, 0.5f, "../../../gw/gw/gw")]
    public void Fills_show_the_right_pixels(string sprite, int width, int height, UiFillMethod fill, UiFillOrigin origin, float amount, string expected)
    {
        // A fill cuts the picture and does not squeeze it: "rb" at width 10 has five pixels of
        // each colour, and 0.7 shows "rrrrrbb". Partial pixels end up whole: 0.55 of 10 is 5.5 and
        // shows 6, 0.65 from the right is 6.5 and shows 7. A radial fill starts at the top and
        // runs clockwise, so 0.25 is the upper right quarter. A vertical fill with the Left origin
        // rises from the bottom.
        var device = new SoftwareGraphicsDevice(width, height);
        var image = new UiImage { Fill = fill, FillOrigin = origin, FillAmount = amount };
        // Without a sprite the image draws as a plain white area.
        if (sprite != "-")
            image.Sprite = MakeSprite(device, sprite);

        Assert.Equal(expected, Render(device, image));
    }

    // Corners red, blue, yellow and magenta, edges green, the middle white; borders of 2.
    [Theory]
    [InlineData(12, 8, "rrggggggggbb/rrggggggggbb/ggwwwwwwwwgg/ggwwwwwwwwgg/ggwwwwwwwwgg/ggwwwwwwwwgg/yyggggggggmm/yyggggggggmm")]
    [InlineData(6, 6, "rrggbb/rrggbb/ggwwgg/ggwwgg/yyggmm/yyggmm")]
    [InlineData(3, 3, "rbb/ymm/ymm")]
    public void Nine_slice_keeps_corners_at_sprite_size_and_stretches_the_rest(int width, int height, string expected)
    {
        // The sprite is 6 by 6 with borders of 2. At 12 by 8 the corners stay 2 by 2 and the
        // middle grows to 8 by 4. At 3 by 3 the borders would need 4 pixels each way, so they
        // share what there is: one column for the left and two for the right, and the same for top
        // and bottom. The edges and the middle vanish.
        var device = new SoftwareGraphicsDevice(width, height);
        var image = new UiImage
        {
            Sprite = MakeSprite(device, "rrggbb/rrggbb/ggwwgg/ggwwgg/yyggmm/yyggmm"),
            Mode = UiImageMode.Sliced,
            Border = UiBorder.All(2),
        };

        Assert.Equal(expected, Render(device, image));
    }
}
