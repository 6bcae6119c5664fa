/*
 * Draws through a real Raylib window and reads the pixels back, checking them against hand-worked
 * values and against the software device. CreateTextures and DrawScene feed both comparisons, and
 * DrawEdgeCases adds shapes that are checked only by the two devices agreeing. Other tests cover
 * capture timing, fullscreen, window size, sound and misuse. Each test opens its own platform and
 * disposes it, since a second one is refused while the first is open.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

[Collection(RealWindowCollection.Name)]
public sealed class RealWindowTests
{
    /// <summary>
    /// Size of the drawing target, not of the window. Captured frames are flat arrays in rows of
    /// Width pixels.
    /// </summary>
    private const int Width = RaylibGraphicsDevice.DefaultTargetWidth;
    private const int Height = RaylibGraphicsDevice.DefaultTargetHeight;

    private static readonly Rgba32 background = new(20, 40, 80, 255);
    private static readonly Rgba32 orange = new(250, 120, 0, 255);
    private static readonly Rgba32 red = new(255, 0, 0, 255);
    private static readonly Rgba32 green = new(0, 255, 0, 255);
    private static readonly Rgba32 blue = new(0, 0, 255, 255);
    private static readonly Rgba32 yellow = new(255, 255, 0, 255);
    private static readonly Rgba32 white = new(255, 255, 255, 255);

    [DisplayFact]
    public void DrawnFrameReadsBackTheRightWayUp()
    {
        using var platform = OpenWindow();
        var device = platform.Graphics;
        // The probe coordinates below are written for this size, so a changed default should fail
        // here first.
        Assert.Equal((480, 270), (device.TargetWidth, device.TargetHeight));

        var textures = CreateTextures(device);
        // Ids count up from 1 in the order of creation, so CreateTextures must keep its order.
        Assert.Equal(new TextureId(1, 4, 4), textures.Quadrants);
        Assert.Equal(new TextureId(2, 4, 1), textures.Strip);

        device.BeginFrame(background.ToColor());
        DrawScene(device, textures);
        device.EndFrame();
        // Row 0 has to be the top row. OpenGL stores rows from the bottom up, so a missed flip
        // would put the orange corner at the bottom.
        var frame = device.CaptureFrame();
        Assert.Equal(Width * Height, frame.Length);

        (int X, int Y, Rgba32 Expected, string What)[] probes =
        [
            (0, 0, orange, "top-left corner of the rect at the origin"),
            (11, 7, orange, "bottom-right pixel of that rect"),
            (12, 0, background, "right of the rect"),
            (0, 8, background, "below the rect"),
            (479, 269, background, "bottom-right corner of the target"),
            (101, 51, red, "sprite, top-left quadrant"),
            (106, 51, green, "sprite, top-right quadrant"),
            (101, 56, blue, "sprite, bottom-left quadrant"),
            (106, 56, yellow, "sprite, bottom-right quadrant"),
            (108, 51, background, "right of the 2× sprite"),
            (201, 51, green, "x-flip mirrors the image inside its quad"),
            (206, 51, red, "x-flip, red on the right"),
            (201, 56, yellow, "x-flip, yellow bottom-left"),
            (199, 51, background, "x-flip keeps the quad in place"),
            (248, 51, red, "negative x scale mirrors the quad about its position"),
            (243, 51, green, "negative x scale, green further left"),
            (251, 51, background, "negative x scale leaves the right of the position empty"),
            (301, 51, blue, "y-flip, blue on top"),
            (301, 56, red, "y-flip, red below"),
            (156, 106, new Rgba32(255, 128, 0, 255), "tint multiplies the texel"),
            (151, 101, red, "tint on red"),
            (49, 151, red, "strip rotated clockwise runs down: red first"),
            (49, 156, green, "then green"),
            (51, 151, background, "rotation about the origin keeps the strip left of it"),
            (405, 105, new Rgba32(138, 148, 168, 255), "half-transparent white over the background, still opaque"),
            (60, 241, background, "a rect edge at .5 rounds up, as the headless device does"),
            (61, 241, orange, "first pixel of that rect"),
            (62, 242, orange, "last pixel of that rect"),
            (63, 241, background, "right of that rect"),
            (10, 200, white, "line start pixel"),
            (30, 200, white, "line end pixel is drawn too"),
            (31, 200, background, "nothing past the line end"),
            (20, 199, background, "nothing above the line"),
            (40, 220, white, "line down column 40"),
            (39, 220, background, "nothing left of the line"),
            (41, 220, background, "nothing right of the line"),
        ];
        foreach (var (x, y, expected, what) in probes)
        {
            // Rows lie one after another: pixel (101, 51) is at 51 * 480 + 101 = 24581.
            var actual = frame[y * Width + x];
            Assert.True(Near(expected, actual), $"pixel ({x}, {y}), {what}: expected {expected}, got {actual}");
        }

        var box = device.Letterbox;
        // Scale 2 without bars means the picture fills a window of 960 by 540.
        Assert.Equal((2f, 0f, 0f), (box.Scale, box.OffsetX, box.OffsetY));
    }

    [DisplayFact]
    public void WindowPixelsMatchTheHeadlessDevice()
    {
        using var platform = OpenWindow();
        var window = platform.Graphics;
        var headless = new SoftwareGraphicsDevice();
        var windowTextures = CreateTextures(window);
        var headlessTextures = CreateTextures(headless);
        // Equal ids are a precondition here: the loop below passes the window's ids to the
        // headless device too.
        Assert.Equal(headlessTextures, windowTextures);

        // Both devices get the same calls in the same order, so a difference in the pixels comes
        // from the devices and not from the scene.
        foreach (var device in new IGraphicsDevice[] { window, headless })
        {
            device.BeginFrame(background.ToColor());
            DrawScene(device, windowTextures);
            DrawEdgeCases(device, windowTextures);
            device.EndFrame();
        }
        var expected = headless.CaptureFrame();
        var actual = window.CaptureFrame();

        var mismatches = new List<string>();
        // The whole frame is compared, but only the first ten differences are kept so that a
        // wholly wrong frame still gives a readable message. The index turns back into x by
        // remainder and y by division.
        for (var i = 0; i < expected.Length; i++)
        {
            if (!Near(expected[i], actual[i]) && mismatches.Count < 10)
                mismatches.Add($"({i % Width}, {i / Width}): headless {expected[i]}, window {actual[i]}");
        }
        Assert.True(mismatches.Count == 0, "window and headless frames differ at " + string.Join("; ", mismatches));
    }

    [DisplayFact]
    public void CaptureKeepsTheLastFinishedFrame()
    {
        using var platform = OpenWindow();
        var device = platform.Graphics;
        // Before any frame has ended, a capture is full size and fully transparent rather than an
        // error.
        Assert.All(device.CaptureFrame(), pixel => Assert.Equal(Rgba32.Transparent, pixel));

        device.BeginFrame(red.ToColor());
        device.EndFrame();
        device.BeginFrame(blue.ToColor());
        device.FillRect(new Rect(0, 0, 480, 270), green.ToColor());
        // Taken while the second frame is open, so it must still show the first one, red. Blue is
        // covered by the green fill and must appear in neither capture.
        var whileDrawing = device.CaptureFrame();
        device.EndFrame();
        var afterwards = device.CaptureFrame();

        Assert.All(whileDrawing, pixel => Assert.Equal(red, pixel));
        Assert.All(afterwards, pixel => Assert.Equal(green, pixel));
    }

    [DisplayFact]
    public void FullscreenCoversTheMonitorAndRestoresTheWindow()
    {
        using var platform = OpenWindow();
        var device = platform.Graphics;
        // The condition is true at once, so this presents a single frame and returns its
        // letterbox.
        var windowed = PresentUntil(device, _ => true);
        // The last two arguments are the target's size, not the size of the scaled picture.
        Assert.Equal(new Letterbox(2f, 0f, 0f, Width, Height), windowed);

        platform.SetFullscreen(true);
        Assert.True(platform.IsFullscreen);
        // IsFullscreen changes at once but the letterbox only when the resize arrives. Whole boxes
        // are compared because the scale alone may stay the same: for 1280 by 720, Letterbox.Fit
        // gives 2 again with offsets 160 and 90.
        var fullscreen = PresentUntil(device, box => box != windowed);
        Assert.NotEqual(windowed, fullscreen);

        platform.SetFullscreen(false);
        Assert.False(platform.IsFullscreen);
        var restored = PresentUntil(device, box => box == windowed);
        Assert.Equal(windowed, restored);
    }

    [DisplayFact]
    public void AScaleTooLargeForTheMonitorOpensTheLargestWindowThatFits()
    {
        // Scale 8 asks for 3840 by 2160, which the monitor is expected not to hold.
        using var platform = new RaylibPlatform(new RaylibPlatformOptions { Title = "Shardkeep tests", VSync = false, Scale = 8 });
        platform.Graphics.BeginFrame(background.ToColor());
        platform.Graphics.EndFrame();
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        // The lower bounds are scale 1, so the window may shrink to the target's size but not
        // below it.
        Assert.InRange(Raylib_cs.Raylib.GetScreenWidth(), 480, Raylib_cs.Raylib.GetMonitorWidth(monitor));
        Assert.InRange(Raylib_cs.Raylib.GetScreenHeight(), 270, Raylib_cs.Raylib.GetMonitorHeight(monitor));
        // The platform must also tell the caller that the requested size was not used.
        Assert.NotNull(platform.SizeNote);
    }

    [DisplayFact]
    public void AWindowWithoutSoundLeavesTheSoundCardClosed()
    {
        using var platform = new RaylibPlatform(new RaylibPlatformOptions { Title = "Shardkeep tests", VSync = false, OpenSoundDevice = false });

        // Silent on purpose: no sound card heard, and no problem to report (an opened device would be
        // audible, or name why it could not open).
        Assert.False(platform.Audio.IsAudible);
        Assert.Null(platform.Audio.Problem);
        // Still a clock for the mixer: it takes what real time gave it.
        Assert.Equal(1470, platform.Audio.RequestFrames(1470));
    }

    [DisplayFact]
    public void MisuseFailsWithClearErrors()
    {
        using var platform = OpenWindow();
        var device = platform.Graphics;

        var outsideFrame = Assert.Throws<InvalidOperationException>(() => device.FillRect(new Rect(0, 0, 1, 1), Color.White));
        Assert.Contains("BeginFrame", outsideFrame.Message);
        // A 2 by 2 texture needs four pixels and gets three.
        Assert.Throws<ArgumentException>(() => device.CreateTexture(2, 2, [red, red, red]));

        var texture = device.CreateTexture(1, 1, [red]);
        device.DeleteTexture(texture);
        // Deleting a texture that is already gone is allowed and does nothing, unlike drawing with
        // it.
        device.DeleteTexture(texture);
        device.BeginFrame(Color.Black);
        var deleted = Assert.Throws<InvalidOperationException>(() => device.DrawSprite(Sprite(texture, 1, 1, Vector2.Zero)));
        Assert.Contains("does not exist", deleted.Message);
        var live = device.CreateTexture(2, 2, [red, red, red, red]);
        // The source is 3 wide but the texture only 2.
        var outside = Assert.Throws<ArgumentException>(() => device.DrawSprite(Sprite(live, 3, 2, Vector2.Zero)));
        Assert.Contains("outside", outside.Message);
        // The refused calls above must leave the frame open: this BeginFrame fails because of
        // that, the first EndFrame succeeds and the second has nothing to end.
        Assert.Throws<InvalidOperationException>(() => device.BeginFrame(Color.Black));
        device.EndFrame();
        Assert.Throws<InvalidOperationException>(() => device.EndFrame());

        // The first platform is still alive here, as it is disposed only at the end of the test.
        var second = Assert.Throws<InvalidOperationException>(() => new RaylibPlatform(new RaylibPlatformOptions()));
        Assert.Contains("already open", second.Message);
    }

    private static RaylibPlatform OpenWindow() =>
        new(new RaylibPlatformOptions { Title = "Shardkeep tests", VSync = false });

    /// <summary>
    /// Makes the same three textures on either device; the creation order fixes their ids.
    /// </summary>
    private static (TextureId Quadrants, TextureId Strip, TextureId Odd) CreateTextures(IGraphicsDevice device)
    {
        // Four 2 by 2 blocks of different colours, so any flip or turn changes which colour a
        // probe meets.
        var quadrants = new Rgba32[16];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                quadrants[y * 4 + x] = (x < 2, y < 2) switch
                {
                    (true, true) => red,
                    (false, true) => green,
                    (true, false) => blue,
                    _ => yellow,
                };
        }
        // Odd sizes: no target pixel centre lands exactly on a texel edge at any scale.
        var odd = new Rgba32[15];
        // Gives each texel its own colour within byte range. Texel 4 is half transparent, (68,
        // 203, 100, 128), and texel 7 fully transparent, so blending and skipped pixels are
        // covered as well.
        for (var i = 0; i < odd.Length; i++)
            odd[i] = new Rgba32((byte)(i * 17), (byte)(255 - i * 13), (byte)(i % 3 * 100), (byte)(i == 7 ? 0 : i == 4 ? 128 : 255));
        return (
            device.CreateTexture(4, 4, quadrants),
            device.CreateTexture(4, 1, [red, red, green, green]),
            device.CreateTexture(5, 3, odd));
    }

    /// <summary>
    /// Every shape sits apart from the others, so a probe meets only one of them. Sprites are drawn
    /// at scale 2, so the 4 by 4 image at (100, 50) covers x 100 to 107 and y 50 to 57.
    /// </summary>
    private static void DrawScene(IGraphicsDevice device, (TextureId Quadrants, TextureId Strip, TextureId Odd) textures)
    {
        device.FillRect(new Rect(0, 0, 12, 8), orange.ToColor());
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(100, 50)));
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(200, 50)) with { FlipX = true });
        // A negative scale mirrors about the position, so this covers x 242 to 249, while FlipX
        // above stays in its own quad.
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(250, 50)) with { Scale = new Vector2(-2f, 2f) });
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(300, 50)) with { FlipY = true });
        // The tint multiplies each channel: yellow (255, 255, 0) becomes (255, 128, 0), and red is
        // unchanged.
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(150, 100)) with { Tint = new Color(1f, 0.5f, 0f) });
        // The 8 by 2 strip turns clockwise about (50, 150) and covers x 48 to 49, y 150 to 157,
        // with red in the upper half.
        device.DrawSprite(Sprite(textures.Strip, 4, 1, new Vector2(50, 150)) with { Rotation = 90f });
        // Red works out as 255 * 0.5 + 20 * 0.5 = 137.5, which the probe expects as 138; the alpha
        // must stay 255.
        device.FillRect(new Rect(400, 100, 10, 10), new Color(1f, 1f, 1f, 0.5f));
        // Edges at .5 round up, so 60.5 becomes 61 and the two columns drawn are 61 and 62.
        device.FillRect(new Rect(60.5f, 240.5f, 2, 2), orange.ToColor());
        device.DrawLine(new Vector2(10, 200), new Vector2(30, 200), white.ToColor());
        device.DrawLine(new Vector2(40, 210), new Vector2(40, 230), white.ToColor());
    }

    /// <summary>
    /// Fractional scales and positions, pivots, alpha, clipping and more rotations. Rotated quads use
    /// whole positions and origins so no pixel centre falls exactly on a texel edge, where GPU and
    /// software rounding may pick different texels.
    /// </summary>
    private static void DrawEdgeCases(IGraphicsDevice device, (TextureId Quadrants, TextureId Strip, TextureId Odd) textures)
    {
        // The pivot is the middle of the bottom edge of the 5 by 3 image; the sprites below copy
        // this one and override what they vary.
        var odd = Sprite(textures.Odd, 5, 3, new Vector2(320, 150)) with { Origin = new Vector2(2.5f, 3f) };
        device.DrawSprite(odd);
        device.DrawSprite(odd with { Position = new Vector2(340.3f, 150.6f), Scale = new Vector2(1.5f, 2.5f) });
        device.DrawSprite(odd with { Position = new Vector2(370.5f, 150.5f), Scale = new Vector2(3.7f, 1.3f), FlipX = true });
        device.DrawSprite(odd with { Position = new Vector2(420f, 150f), Scale = new Vector2(-3f, -2f), Tint = new Color(0.2f, 0.9f, 1f, 0.6f) });
        device.DrawSprite(odd with { Position = new Vector2(320f, 190f), Scale = new Vector2(0.6f, 0.6f) });
        device.DrawSprite(odd with { Position = new Vector2(360f, 200f), Rotation = 180f, FlipY = true });
        device.DrawSprite(odd with { Position = new Vector2(400f, 200f), Rotation = -90f, Scale = new Vector2(-2f, 3f), Origin = new Vector2(1f, 1f) });
        // 450 degrees is a full turn plus 90, so angles beyond one turn must be handled too.
        device.DrawSprite(odd with { Position = new Vector2(440f, 200f), Rotation = 450f, Scale = new Vector2(2f, -2f), Origin = new Vector2(4f, 1f) });
        // Takes only the yellow quadrant and enlarges it to 8 by 8 from x -3, so its left part is
        // cut off.
        device.DrawSprite(Sprite(textures.Quadrants, 2, 2, new Vector2(-3f, 260f)) with { Source = new RectInt(2, 2, 2, 2), Scale = new Vector2(4f, 4f) });
        // Reaches x 483 and y 273, so only a 4 by 4 corner lies inside the target.
        device.DrawSprite(Sprite(textures.Quadrants, 4, 4, new Vector2(476f, 266f)));
        device.FillRect(new Rect(-5f, 100f, 10.4f, 3.6f), new Color(0.3f, 0.1f, 0.9f, 0.25f));
        device.FillRect(new Rect(470f, 130f, 50f, 50f), new Color(0.9f, 0.9f, 0.1f));
        // Both side edges, 200 and 200.4, round to 200; the devices must agree on such a thin
        // rect.
        device.FillRect(new Rect(200f, 200f, 0.4f, 5f), white.ToColor());
        device.DrawLine(new Vector2(100.7f, 180.2f), new Vector2(140.1f, 193.9f), new Color(1f, 0f, 1f, 0.7f));
        device.DrawLine(new Vector2(150f, 230f), new Vector2(120f, 215f), green.ToColor());
        device.DrawLine(new Vector2(470f, 10f), new Vector2(490f, 30f), white.ToColor());
        // Start and end are the same point, so the line has no direction to step along.
        device.DrawLine(new Vector2(5f, 5f), new Vector2(5f, 5f), blue.ToColor());
        // Rain: short steep translucent streaks, some crossing the top and left edges.
        var rain = new Color(0.55f, 0.61f, 0.71f, 0.7f);
        // Each streak starts 0.6 to the right of its head and 4 above it. For i = 0 the head is
        // (-2, 1.5) and the start (-1.4, -2.5), outside the left and top edges.
        for (var i = 0; i < 12; i++)
        {
            var head = new Vector2(i * 37.3f - 2f, i * 23.1f % 260f + 1.5f);
            device.DrawLine(head - new Vector2(-0.6f, 4f), head, rain);
        }
        device.DrawLine(new Vector2(250.5f, -3f), new Vector2(249.6f, 2.5f), rain);
        device.DrawLine(new Vector2(-1.2f, 60f), new Vector2(0.4f, 71f), rain);
    }

    /// <summary>Window changes reach Raylib through events a frame or two later; bounded by frames, not time.</summary>
    private static Letterbox PresentUntil(RaylibGraphicsDevice device, Func<Letterbox, bool> done)
    {
        // Gives up after 120 frames without throwing; the caller's assert then fails and shows the
        // last letterbox.
        for (var frame = 0; frame < 120; frame++)
        {
            device.BeginFrame(Color.Black);
            device.EndFrame();
            if (done(device.Letterbox))
                return device.Letterbox;
        }
        return device.Letterbox;
    }

    /// <summary>
    /// Takes the source from the texture's top-left corner and does not check it against the
    /// texture's size, which the misuse test relies on.
    /// </summary>
    private static SpriteDraw Sprite(TextureId texture, int width, int height, Vector2 position) => new()
    {
        Texture = texture,
        Source = new RectInt(0, 0, width, height),
        Position = position,
        Scale = new Vector2(2f, 2f),
        Tint = Color.White,
    };

    /// <summary>
    /// Allows 2 steps in each channel, alpha included, because blends that land on a half, such as
    /// 137.5, may round either way on a GPU. Bytes subtract as int, so a negative difference does
    /// not wrap.
    /// </summary>
    private static bool Near(Rgba32 a, Rgba32 b) =>
        Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2 && Math.Abs(a.A - b.A) <= 2;
}
