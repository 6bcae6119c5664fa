/*
 * Checks whole frames drawn by the host, from world positions through camera, layers and views to
 * single pixels of the captured 480 × 270 picture. xUnit makes a new instance for each test, so
 * each one gets its own host, block sprite and layers. Place adds a tinted block, test.Step draws
 * a frame, and PixelAt then reads from the latest one. One world unit is 16 pixels; world y points
 * up, while pixel rows count down from the top.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Drawing;

[Collection(GameHostCollection.Name)]
public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// The same colours as the hex values e43b44 and 0099db given to the renderers, as they appear
    /// in the captured frame.
    /// </summary>
    private static readonly Rgba32 Red = new(228, 59, 68, 255);
    private static readonly Rgba32 Blue = new(0, 153, 219, 255);
    /// <summary>
    /// Pixel drawing has to be switched on, since the tests read colours back from the frame.
    /// </summary>
    private readonly TestHost test = new(drawPixels: true);
    private readonly Sprite block;

    public RenderingTests()
    {
        var device = test.Host.Platform.Graphics;
        var pixels = Enumerable.Repeat(new Rgba32(255, 255, 255, 255), 4 * 4).ToArray();
        var texture = device.CreateTexture(4, 4, pixels);
        // A white 4 × 4 block standing on its bottom-centre pivot, tinted by each renderer.
        block = new Sprite("block", texture, new RectInt(0, 0, 4, 4), new Vector2(2, 4));
        // Later names lie on top. The layers must be defined before Place assigns one by name.
        test.Host.Rendering.SortingLayers.Define(["Back", "Front"]);
    }

    public void Dispose() => test.Dispose();

    private SpriteRenderer Place(Vector2 world, string layer = "Back", int order = 0, Color? color = null)
    {
        var obj = test.Create("sprite");
        obj.Transform.Position = world;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = block;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        // White texture times tint gives the tint itself, so a pixel's colour tells which renderer
        // drew it.
        renderer.Color = color ?? Color.FromHex("e43b44");
        return renderer;
    }

    /// <summary>
    /// The captured frame is a row-major array, and 480 is the host's screen width. Call it only
    /// after a step, or it shows an older picture.
    /// </summary>
    private Rgba32 PixelAt(int x, int y)
    {
        var frame = test.Host.Platform.Graphics.CaptureFrame();
        return frame[y * 480 + x];
    }

    [Fact]
    public void World_units_map_to_pixels_from_the_bottom_left_with_the_default_camera()
    {
        // World (1, 1) is 16 px right of the left edge and 16 px above the bottom (y = 254).
        Place(new Vector2(1, 1));
        test.Step();
        // The pivot (2, 4) lands on pixel (16, 254), so the block fills x 14 to 17 and y 250 to
        // 253; the pixels just outside must stay clear.
        Assert.Equal(Red, PixelAt(14, 250));
        Assert.Equal(Red, PixelAt(17, 253));
        Assert.NotEqual(Red, PixelAt(18, 253));
        Assert.NotEqual(Red, PixelAt(17, 254));
    }

    [Fact]
    public void Layers_then_orders_decide_what_is_on_top_and_the_camera_moves_the_world()
    {
        Place(new Vector2(5, 5), "Front", 0, Color.FromHex("0099db"));
        Place(new Vector2(5, 5), "Back", 10);
        test.Step();
        // The layer outranks the order: Front at order 0 covers Back at order 10, though Back was
        // added later.
        Assert.Equal(Blue, PixelAt(80, 189));

        var cameraObject = test.Create("camera");
        var camera = cameraObject.AddComponent<CameraController>();
        test.Host.Rendering.Camera = camera;
        camera.MoveInstantly(new Vector2(5, 5));
        test.Step();
        // The camera's position is the screen centre (240, 135), and the block stands just above
        // that point, so its bottom row is 134.
        Assert.Equal(Blue, PixelAt(240, 134));
    }

    [Fact]
    public void Shake_moves_the_picture_briefly_and_can_be_switched_off()
    {
        var camera = test.Create("camera").AddComponent<CameraController>();
        test.Host.Rendering.Camera = camera;
        // Half of the 30 × 16.875 units that fit on the screen, which gives the same view as the
        // default camera.
        camera.MoveInstantly(new Vector2(15, 8.4375f));
        test.Step();

        test.Host.Rendering.ShakeEnabled = false;
        camera.Shake(3);
        test.Step();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        test.Host.Rendering.ShakeEnabled = true;
        camera.Shake(3);
        // A single frame's offset may happen to be zero, so several are collected and one that
        // moved is enough.
        var offsets = new List<Vector2>();
        for (var i = 0; i < 6; i++)
        {
            test.Step();
            offsets.Add(camera.ShakeOffset);
        }
        Assert.Contains(offsets, o => o != Vector2.Zero);
        test.Step(10);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void The_camera_follows_its_targets()
    {
        var camera = test.Create("camera").AddComponent<CameraController>();
        camera.MoveInstantly(Vector2.Zero);
        var hero = test.Create("hero");
        hero.Transform.Position = new Vector2(10, 4);
        // The weights are per axis: 1 follows the hero in x, 0 ignores it in y, so the camera ends
        // at (10, 0). It moves gradually, hence the 60 frames.
        camera.AddTarget(hero.Transform, 1f, 0f);
        test.Step(60);
        Assert.Equal(10f, camera.Transform.Position.X, 2);
        Assert.Equal(0f, camera.Transform.Position.Y, 2);
    }

    [Fact]
    public void Inactive_and_invisible_renderers_do_not_draw()
    {
        var hidden = Place(new Vector2(1, 1));
        hidden.Visible = false;
        var inactive = Place(new Vector2(3, 1));
        inactive.SceneObject.SetActive(false);
        test.Step();
        // These pixels lie inside the places where the blocks would stand, at x 14 to 17 and 46 to
        // 49, so red there would mean a hidden block was drawn.
        Assert.NotEqual(Red, PixelAt(17, 253));
        Assert.NotEqual(Red, PixelAt(48, 253));
    }

    [Fact]
    public void A_world_renderer_seen_through_a_view_draws_where_the_view_puts_it_among_the_screen_renderers()
    {
        // A screen sprite in front of everything in the world, on the back layer at order 5.
        var cover = Place(new Vector2(100, 100), "Back", 5, Color.FromHex("0099db"));
        // In screen space the position is in pixels, so (100, 100) is on screen and covers x 98 to
        // 101 and y 96 to 99.
        cover.Space = DrawSpace.Screen;
        var view = new WorldView();
        // Maps world (-50, -50) to pixel (100, 100), exactly where the cover stands, so only the
        // sorting order decides which colour shows.
        view.Place(new Vector2(-50, -50), new Vector2(100, 100), 480, 270);
        var seen = Place(new Vector2(-50, -50), "Back", 6);
        seen.View = view;
        test.Step();
        // Far outside the camera, yet drawn at the view's pixel and over the screen sprite of a lower order.
        Assert.Equal(Red, PixelAt(99, 99));
        // Now below the cover's order 5, the seen block must disappear behind it.
        seen.SortingOrder = 4;
        test.Step();
        Assert.Equal(Blue, PixelAt(99, 99));
        // The camera of every other world renderer is left as it was.
        Place(new Vector2(1, 1));
        test.Step();
        Assert.Equal(Red, PixelAt(17, 253));
        Assert.Equal(Blue, PixelAt(99, 99));
    }
}
