using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

[Collection(RealWindowCollection.Name)]
public sealed class RealWindowTests
{
    private const int Width = RaylibGraphicsDevice.DefaultTargetWidth;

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
        Assert.Equal((480, 270), (device.TargetWidth, device.TargetHeight));

        var quadrants = device.CreateTexture(4, 4, QuadrantPixels());
        var strip = device.CreateTexture(4, 1, [red, red, green, green]);
        Assert.Equal(new TextureId(1, 4, 4), quadrants);
        Assert.Equal(new TextureId(2, 4, 1), strip);

        device.BeginFrame(background.ToColor());
        device.FillRect(new Rect(0, 0, 12, 8), orange.ToColor());
        device.DrawSprite(Sprite(quadrants, 4, 4, new Vector2(100, 50)));
        device.DrawSprite(Sprite(quadrants, 4, 4, new Vector2(200, 50)) with { FlipX = true });
        device.DrawSprite(Sprite(quadrants, 4, 4, new Vector2(300, 50)) with { FlipY = true });
        device.DrawSprite(Sprite(quadrants, 4, 4, new Vector2(150, 100)) with { Tint = new Color(1f, 0.5f, 0f) });
        device.DrawSprite(Sprite(strip, 4, 1, new Vector2(50, 150)) with { Rotation = 90f });
        device.FillRect(new Rect(400, 100, 10, 10), new Color(1f, 1f, 1f, 0.5f));
        device.DrawLine(new Vector2(10, 200), new Vector2(30, 200), white.ToColor());
        device.DrawLine(new Vector2(40, 210), new Vector2(40, 230), white.ToColor());
        device.EndFrame();

        var frame = device.CaptureFrame();
        Assert.Equal(480 * 270, frame.Length);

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
            (198, 51, red, "x-flipped sprite mirrors about its origin: red to the left of it"),
            (193, 51, green, "x-flipped sprite, green further left"),
            (193, 56, yellow, "x-flipped sprite, yellow bottom-left"),
            (201, 51, background, "x-flipped sprite leaves the right of its origin empty"),
            (301, 48, red, "y-flipped sprite mirrors about its origin: red just above it"),
            (301, 43, blue, "y-flipped sprite, blue further up"),
            (301, 51, background, "y-flipped sprite leaves the area below its origin empty"),
            (156, 106, new Rgba32(255, 128, 0, 255), "tint multiplies the texel"),
            (151, 101, new Rgba32(255, 0, 0, 255), "tint on red"),
            (49, 151, red, "strip rotated clockwise runs down: red first"),
            (49, 156, green, "then green"),
            (51, 151, background, "rotation about the origin keeps the strip left of it"),
            (405, 105, new Rgba32(138, 148, 168, 255), "half-transparent white over the background, still opaque"),
            (20, 200, white, "line along row 200"),
            (20, 199, background, "nothing above the line"),
            (20, 201, background, "nothing below the line"),
            (40, 220, white, "line down column 40"),
            (39, 220, background, "nothing left of the line"),
            (41, 220, background, "nothing right of the line"),
        ];
        foreach (var (x, y, expected, what) in probes)
        {
            var actual = frame[y * Width + x];
            Assert.True(Near(expected, actual), $"pixel ({x}, {y}), {what}: expected {expected}, got {actual}");
        }

        var box = device.Letterbox;
        Assert.Equal((2f, 0f, 0f), (box.Scale, box.OffsetX, box.OffsetY));
    }

    [DisplayFact]
    public void FullscreenCoversTheMonitorAndRestoresTheWindow()
    {
        // xvfb-run's screen is 1280 × 720 in CI; on a desktop the monitor decides.
        using var platform = OpenWindow();
        var device = platform.Graphics;
        var windowed = PresentUntil(device, _ => true);
        Assert.Equal(new Letterbox(2f, 0f, 0f, 480, 270), windowed);

        platform.SetFullscreen(true);
        Assert.True(platform.IsFullscreen);
        var fullscreen = PresentUntil(device, box => box != windowed);
        Assert.NotEqual(windowed, fullscreen);

        platform.SetFullscreen(false);
        Assert.False(platform.IsFullscreen);
        var restored = PresentUntil(device, box => box == windowed);
        Assert.Equal(windowed, restored);
    }

    [DisplayFact]
    public void MisuseFailsWithClearErrors()
    {
        using var platform = OpenWindow();
        var device = platform.Graphics;

        var beforeAnyFrame = Assert.Throws<InvalidOperationException>(() => device.CaptureFrame());
        Assert.Contains("before any frame", beforeAnyFrame.Message);
        var outsideFrame = Assert.Throws<InvalidOperationException>(() => device.FillRect(new Rect(0, 0, 1, 1), Color.White));
        Assert.Contains("BeginFrame", outsideFrame.Message);
        Assert.Throws<ArgumentException>(() => device.CreateTexture(2, 2, [red, red, red]));

        var texture = device.CreateTexture(1, 1, [red]);
        device.DeleteTexture(texture);
        device.DeleteTexture(texture);
        device.BeginFrame(Color.Black);
        var deleted = Assert.Throws<ArgumentException>(() => device.DrawSprite(Sprite(texture, 1, 1, Vector2.Zero)));
        Assert.Contains("deleted", deleted.Message);
        var midFrame = Assert.Throws<InvalidOperationException>(() => device.CaptureFrame());
        Assert.Contains("after EndFrame", midFrame.Message);
        Assert.Throws<InvalidOperationException>(() => device.BeginFrame(Color.Black));
        device.EndFrame();
        Assert.Throws<InvalidOperationException>(() => device.EndFrame());

        var second = Assert.Throws<InvalidOperationException>(() => new RaylibPlatform(new RaylibPlatformOptions()));
        Assert.Contains("already open", second.Message);
    }

    private static RaylibPlatform OpenWindow() =>
        new(new RaylibPlatformOptions { Title = "Shardkeep tests", VSync = false });

    /// <summary>Window changes reach Raylib through events a frame or two later; bounded by frames, not time.</summary>
    private static Letterbox PresentUntil(RaylibGraphicsDevice device, Func<Letterbox, bool> done)
    {
        for (var frame = 0; frame < 120; frame++)
        {
            device.BeginFrame(Color.Black);
            device.EndFrame();
            if (done(device.Letterbox))
                return device.Letterbox;
        }
        return device.Letterbox;
    }

    private static SpriteDraw Sprite(TextureId texture, int width, int height, Vector2 position) => new()
    {
        Texture = texture,
        Source = new RectInt(0, 0, width, height),
        Position = position,
        Scale = new Vector2(2f, 2f),
        Tint = Color.White,
    };

    private static Rgba32[] QuadrantPixels()
    {
        var pixels = new Rgba32[16];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                pixels[y * 4 + x] = (x < 2, y < 2) switch
                {
                    (true, true) => red,
                    (false, true) => green,
                    (true, false) => blue,
                    _ => yellow,
                };
        }
        return pixels;
    }

    private static bool Near(Rgba32 a, Rgba32 b) =>
        Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2 && Math.Abs(a.A - b.A) <= 2;
}
