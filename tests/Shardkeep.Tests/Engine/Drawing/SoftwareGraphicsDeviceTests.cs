/*
 * Checks the software graphics device against expected pixels worked out by hand. Most tests take
 * a device with a labelled 3 by 2 texture and an open black frame from Setup, draw Quad sprites on
 * it, then call Frame, which ends the frame and turns the capture into a grid indexed by row, then
 * column. AssertBlock compares a patch of that grid and CountNot shows that nothing was drawn
 * elsewhere. Drawing therefore has to come before Frame, and tests that build their own device
 * must begin the frame themselves.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Tests.Engine.Drawing;

public sealed class SoftwareGraphicsDeviceTests
{
    /// <summary>
    /// The pixel that a Color.Black clear leaves, so counting pixels unlike it gives the number
    /// drawn on.
    /// </summary>
    private static readonly Rgba32 Back = new(0, 0, 0, 255);
    /// <summary>
    /// The six texel colours differ from each other and from Back, so a swapped, shifted or missing
    /// texel shows. Some tests also use A, B and D simply as red, green and white.
    /// </summary>
    private static readonly Rgba32 A = new(255, 0, 0, 255);
    private static readonly Rgba32 B = new(0, 255, 0, 255);
    private static readonly Rgba32 C = new(0, 0, 255, 255);
    private static readonly Rgba32 D = new(255, 255, 255, 255);
    private static readonly Rgba32 E = new(255, 255, 0, 255);
    private static readonly Rgba32 F = new(0, 255, 255, 255);

    // A 3x2 texture:  A B C
    //                 D E F
    private static (SoftwareGraphicsDevice Device, TextureId Texture) Setup()
    {
        var device = new SoftwareGraphicsDevice(32, 24);
        var texture = device.CreateTexture(3, 2, [A, B, C, D, E, F]);
        device.BeginFrame(Color.Black);
        return (device, texture);
    }

    /// <summary>
    /// Takes in the whole texture with no flip or rotation set; tests change the returned value
    /// before drawing it.
    /// </summary>
    private static SpriteDraw Quad(TextureId texture, Vector2 position, Vector2 origin = default, float scale = 1f) => new()
    {
        Texture = texture,
        Source = new RectInt(0, 0, 3, 2),
        Position = position,
        Origin = origin,
        Scale = new Vector2(scale, scale),
        Tint = Color.White,
    };

    /// <summary>
    /// The capture is one flat array, row after row: on the 32 wide device index 67 becomes row 2,
    /// column 3.
    /// </summary>
    private static Rgba32[,] Frame(SoftwareGraphicsDevice device)
    {
        device.EndFrame();
        var pixels = device.CaptureFrame();
        var grid = new Rgba32[device.TargetHeight, device.TargetWidth];
        for (var i = 0; i < pixels.Length; i++)
            grid[i / device.TargetWidth, i % device.TargetWidth] = pixels[i];
        return grid;
    }

    /// <summary>
    /// Looks only at the block itself, which must lie inside the frame. Pixels around it go
    /// unchecked, which is why some tests count the drawn pixels as well.
    /// </summary>
    private static void AssertBlock(Rgba32[,] frame, int left, int top, Rgba32[,] expected)
    {
        for (var y = 0; y < expected.GetLength(0); y++)
        {
            for (var x = 0; x < expected.GetLength(1); x++)
                Assert.True(expected[y, x] == frame[top + y, left + x], $"pixel {left + x},{top + y} is {frame[top + y, left + x]}, expected {expected[y, x]}");
        }
    }

    private static int CountNot(Rgba32[,] frame, Rgba32 color)
    {
        var count = 0;
        foreach (var p in frame)
            count += p == color ? 0 : 1;
        return count;
    }

    [Fact]
    public void DrawsAtPositionMinusOriginRounded()
    {
        var (device, texture) = Setup();
        // Position minus origin puts the top left corner at (10 - 1, 20 - 2) = (9, 18).
        device.DrawSprite(Quad(texture, new Vector2(10, 20), origin: new Vector2(1, 2)));
        // Expected at (20, 4). 3.5 goes to 4 both when halves round up and when they round to
        // even, so this does not settle which rule applies.
        device.DrawSprite(Quad(texture, new Vector2(20.4f, 3.5f)));

        var frame = Frame(device);

        AssertBlock(frame, 9, 18, new[,] { { A, B, C }, { D, E, F } });
        AssertBlock(frame, 20, 4, new[,] { { A, B, C }, { D, E, F } });
        // Two quads of six texels each; a higher count would mean stray pixels, a lower one lost
        // texels.
        Assert.Equal(12, CountNot(frame, Back));
    }

    [Fact]
    public void FlipsMirrorTheImageInsideTheSameQuad()
    {
        var (device, texture) = Setup();
        // A flip does not move the quad: this one still covers columns 2 to 4, with only the order
        // of its texels reversed.
        var flipX = Quad(texture, new Vector2(2, 2));
        flipX.FlipX = true;
        var flipY = Quad(texture, new Vector2(10, 2));
        flipY.FlipY = true;
        var both = Quad(texture, new Vector2(20, 2));
        both.FlipX = both.FlipY = true;
        device.DrawSprite(flipX);
        device.DrawSprite(flipY);
        device.DrawSprite(both);

        var frame = Frame(device);

        AssertBlock(frame, 2, 2, new[,] { { C, B, A }, { F, E, D } });
        AssertBlock(frame, 10, 2, new[,] { { D, E, F }, { A, B, C } });
        AssertBlock(frame, 20, 2, new[,] { { F, E, D }, { C, B, A } });
    }

    [Fact]
    public void ScalesByWholePixelsAndANegativeScaleMirrorsAboutThePosition()
    {
        var (device, texture) = Setup();
        // Each texel becomes a 2 by 2 block, so the quad covers columns 4 to 9 and rows 4 to 7.
        device.DrawSprite(Quad(texture, new Vector2(4, 4), origin: new Vector2(0, 0), scale: 2));
        // With origin column 1 and x scale -1, texel column 0 lands on pixel 20, column 1 on 19
        // and column 2 on 18, which reads C B A from the left.
        var mirrored = Quad(texture, new Vector2(20, 10), origin: new Vector2(1, 0));
        mirrored.Scale = new Vector2(-1, 1);
        device.DrawSprite(mirrored);

        var frame = Frame(device);

        AssertBlock(frame, 4, 4, new[,] { { A, A, B, B, C, C }, { A, A, B, B, C, C }, { D, D, E, E, F, F }, { D, D, E, E, F, F } });
        // Origin column 1 stays on x = 20; the image extends to the left.
        AssertBlock(frame, 18, 10, new[,] { { C, B, A }, { F, E, D } });
    }

    [Fact]
    public void TintsByMultiplyingAndBlendsAlphaSourceOver()
    {
        var device = new SoftwareGraphicsDevice(8, 8);
        var white = device.CreateTexture(1, 1, [new Rgba32(255, 255, 255, 255)]);
        var halfRed = device.CreateTexture(1, 1, [new Rgba32(255, 0, 0, 128)]);
        // An opaque blue background, so the share of it that survives a blend can be read from the
        // blue channel.
        device.BeginFrame(new Color(0f, 0f, 1f));
        var tinted = new SpriteDraw { Texture = white, Source = new RectInt(0, 0, 1, 1), Position = new Vector2(1, 1), Scale = Vector2.One, Tint = new Color(1f, 0.5f, 0f) };
        device.DrawSprite(tinted);
        var blended = tinted with { Texture = halfRed, Position = new Vector2(2, 1), Tint = Color.White };
        device.DrawSprite(blended);
        var fadedTint = tinted with { Position = new Vector2(3, 1), Tint = new Color(0f, 1f, 0f, 0.5f) };
        device.DrawSprite(fadedTint);
        device.FillRect(new Rect(4, 1, 2, 1), new Color(1f, 1f, 1f, 0.25f));

        var frame = Frame(device);

        // The tint's green of 0.5 gives 127.5, stored as 128.
        Assert.Equal(new Rgba32(255, 128, 0, 255), frame[1, 1]);
        // Alpha 128 keeps 128 of the red and lets 255 - 128 = 127 of the blue through, while the
        // target stays opaque. The next pixel gets the same split from a tint alpha of 0.5 on an
        // opaque texel.
        Assert.Equal(new Rgba32(128, 0, 127, 255), frame[1, 2]);
        Assert.Equal(new Rgba32(0, 128, 127, 255), frame[1, 3]);
        // An alpha of 0.25 is about 64 of 255, so white adds 64 to red and green, and blue stays
        // full.
        Assert.Equal(new Rgba32(64, 64, 255, 255), frame[1, 4]);
        Assert.Equal(new Rgba32(64, 64, 255, 255), frame[1, 5]);
        // The rectangle starts at x 4 and is 2 wide, so it covers columns 4 and 5 and its right
        // edge is exclusive.
        Assert.Equal(new Rgba32(0, 0, 255, 255), frame[1, 6]);
    }

    [Fact]
    public void TransparentTexelsLeaveTheTargetAlone()
    {
        var device = new SoftwareGraphicsDevice(4, 4);
        var texture = device.CreateTexture(2, 1, [Rgba32.Transparent, A]);
        device.BeginFrame(Color.Black);
        device.DrawSprite(new SpriteDraw { Texture = texture, Source = new RectInt(0, 0, 2, 1), Position = Vector2.Zero, Scale = Vector2.One, Tint = Color.White });
        var frame = Frame(device);
        Assert.Equal(Back, frame[0, 0]);
        Assert.Equal(A, frame[0, 1]);
    }

    [Fact]
    public void RotatesClockwiseAboutTheOrigin()
    {
        var (device, texture) = Setup();
        var rotated = Quad(texture, new Vector2(10, 10));
        // Degrees, with y pointing down: an offset (x, y) from the origin goes to (-y, x). The
        // centre of C at (2.5, 0.5) moves to (-0.5, 2.5), which is pixel (9, 12).
        rotated.Rotation = 90f;
        device.DrawSprite(rotated);

        var frame = Frame(device);

        // The top row (A B C) now runs downwards just left of x = 10; the bottom row is left of it.
        AssertBlock(frame, 8, 10, new[,] { { D, A }, { E, B }, { F, C } });
        // A quarter turn must keep all six texels, with none doubled or dropped.
        Assert.Equal(6, CountNot(frame, Back));
    }

    [Fact]
    public void ClipsToTheTarget()
    {
        var (device, texture) = Setup();
        // Only F, the bottom right texel, falls on the target, at (0, 0); the next quad shows only
        // A, in the opposite corner.
        device.DrawSprite(Quad(texture, new Vector2(-2, -1)));
        device.DrawSprite(Quad(texture, new Vector2(31, 23)));
        var rotated = Quad(texture, new Vector2(0, 0), scale: 50);
        rotated.Rotation = 30;
        device.DrawSprite(rotated);
        device.FillRect(new Rect(-10, -10, 100, 100), new Color(1, 1, 1, 0.5f));
        device.DrawLine(new Vector2(-5, -5), new Vector2(50, 50), Color.White);
        // No pixel is compared: the test passes if none of the draws that cross the edges throws.
        Frame(device);
    }

    [Fact]
    public void DrawsOnePixelLinesWithBothEnds()
    {
        var device = new SoftwareGraphicsDevice(8, 8);
        device.BeginFrame(Color.Black);
        device.DrawLine(new Vector2(1, 1), new Vector2(5, 1), Color.White);
        // The start (0.9, 3.2) is expected on pixel (0, 3), so coordinates are cut down to whole
        // pixels, not rounded as sprite positions are.
        device.DrawLine(new Vector2(0.9f, 3.2f), new Vector2(3, 6), new Color(1f, 0f, 0f));

        var frame = Frame(device);

        for (var x = 1; x <= 5; x++)
            Assert.Equal(D, frame[1, x]);
        Assert.Equal(Back, frame[1, 6]);
        Assert.Equal(A, frame[3, 0]);
        Assert.Equal(A, frame[6, 3]);
        // Five pixels for the level line and four for the steep one, which has one pixel in each
        // of rows 3 to 6.
        Assert.Equal(5 + 4, CountNot(frame, Back));
    }

    [Fact]
    public void CaptureReturnsACopyOfTheLastFinishedFrame()
    {
        var device = new SoftwareGraphicsDevice(2, 2);
        // Before a frame has finished, a capture gives a full-sized array of default pixels
        // instead of failing.
        Assert.Equal(new Rgba32[4], device.CaptureFrame());

        device.BeginFrame(new Color(1f, 0f, 0f));
        device.EndFrame();
        // This frame stays open on purpose: the capture must still be the red frame, while the
        // back buffer already holds the green clear.
        device.BeginFrame(new Color(0f, 1f, 0f));

        var captured = device.CaptureFrame();
        Assert.All(captured, p => Assert.Equal(A, p));
        // Overwriting the returned array must not reach the device, which the second capture
        // shows.
        captured[0] = B;
        Assert.Equal(A, device.CaptureFrame()[0]);
        Assert.Equal(B, device.BackBuffer[0]);
    }

    [Fact]
    public void UnknownTexturesAreAnError()
    {
        var (device, texture) = Setup();
        // The id value is still in the caller's hands after deletion, so the device has to notice
        // at the draw that it no longer names a texture.
        device.DeleteTexture(texture);
        Assert.Throws<InvalidOperationException>(() => device.DrawSprite(Quad(texture, Vector2.Zero)));
    }

    [Fact]
    public void A_device_that_skips_pixels_still_checks_and_counts_draws_but_cannot_be_read()
    {
        var (device, texture) = Setup();
        // Switched before BeginFrame, so the whole frame goes by without pixels.
        device.DrawsPixels = false;
        device.BeginFrame(Color.White);
        device.DrawSprite(Quad(texture, new Vector2(4f, 4f)));
        device.FillRect(new Rect(0f, 0f, 8f, 8f), Color.White);
        // The rectangle is not part of the count, which covers sprites only.
        Assert.Equal(1, device.SpriteDrawCount);
        var outside = Quad(texture, Vector2.Zero);
        // Columns 2 to 4 of a texture 3 wide: the source is refused even though nothing would be
        // drawn.
        outside.Source = new RectInt(2, 0, 3, 2);
        Assert.Throws<ArgumentException>(() => device.DrawSprite(outside));
        device.EndFrame();
        Assert.Throws<InvalidOperationException>(() => device.CaptureFrame());

        // A frame drawn in full after switching back can be captured again, and shows nothing of
        // the white clear from the skipped one.
        device.DrawsPixels = true;
        device.BeginFrame(Color.Black);
        Assert.Equal(0, CountNot(Frame(device), Back));
    }
}
