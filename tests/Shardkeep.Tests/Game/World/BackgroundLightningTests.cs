using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.World.Weather;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.World;

/// <summary>The first world's lightning flashes far outside the hall: inside its windows and behind every platform, on the drawn frame.</summary>
[Collection(GameHostCollection.Name)]
public sealed class BackgroundLightningTests
{
    // Seeds that keep the tall-window hall (three flashes) and the rose window (one).
    [Theory]
    [InlineData(1, "WindowHall")]
    [InlineData(2, "RoseWindow")]
    public void A_flash_lights_only_the_windows_and_never_a_platform_pixel(int seed, string background)
    {
        using var scene = new BackgroundScene();
        var manager = scene.Dress(0, seed);
        scene.AddArena(1);
        scene.Step();
        Assert.Equal(background, manager.background!.Name);
        var flashes = new List<LightningController>();
        manager.SceneObject.GetComponentsInChildren(flashes);
        Assert.NotEmpty(flashes);
        foreach (var flash in flashes)
            flash.Enabled = false;
        var arena = scene.Graph.Find("Arena")!;
        // A ledge right across every flash, in the middle of its window.
        var map = arena.GetComponent<Tilemap>()!;
        foreach (var flash in flashes)
        {
            var at = flash.Transform.Position;
            for (var x = (int)at.X - 1; x <= (int)at.X + 2; x++)
                map.SetTile(x, (int)at.Y + 2, 4);
        }
        var platforms = arena.GetComponent<TilemapRenderer>()!;
        scene.Host.Time.TimeScale = 0f;

        Rgba32[] Shot(bool platformsShown, bool flashing)
        {
            platforms.Visible = platformsShown;
            foreach (var flash in flashes)
            {
                flash.lightningRenderer!.Visible = flashing;
                flash.flareRenderer!.Visible = flashing;
            }
            scene.Step();
            return scene.Host.Platform.Graphics.CaptureFrame();
        }

        var bare = Shot(platformsShown: false, flashing: false);
        var flashOnly = Shot(platformsShown: false, flashing: true);
        var dark = Shot(platformsShown: true, flashing: false);
        var lit = Shot(platformsShown: true, flashing: true);
        var crossings = 0;
        for (var i = 0; i < dark.Length; i++)
        {
            var platformPixel = dark[i] != bare[i];
            if (!platformPixel)
                continue;
            crossings += flashOnly[i] != bare[i] ? 1 : 0;
            Assert.True(lit[i] == dark[i], $"a flash shows over a platform at ({i % 480}, {i / 480})");
        }
        // The flashes do reach behind the ledges, so the check above means something.
        Assert.True(crossings > 0);

        // Nothing lights up on the wall around the windows: every pixel a flash changes is a window's.
        var windows = new List<(int X, int Y)>();
        var pieces = new List<SpriteRenderer>();
        manager.SceneObject.GetComponentsInChildren(pieces);
        foreach (var piece in pieces)
        {
            if (piece.Sprite?.Name == "world1_window")
                windows.Add(((int)MathF.Round(piece.Transform.Position.X * 16f), (int)MathF.Round((16.875f - piece.Transform.Position.Y) * 16f)));
        }
        Assert.NotEmpty(windows);
        for (var i = 0; i < bare.Length; i++)
        {
            if (flashOnly[i] == bare[i])
                continue;
            int px = i % 480, py = i / 480;
            Assert.True(windows.Exists(w => px >= w.X && px < w.X + 32 && py >= w.Y - 64 && py < w.Y), $"a flash lights the wall at ({px}, {py})");
        }
    }
}
