/*
 * Checks the physics debug overlay by reading pixels from the rendered frame: first with it
 * hidden, then with it shown, at points where an outline or a velocity line must lie. The arena is
 * created with pixel drawing on, and each arena.Step() draws the frame that PixelAt then captures.
 */
using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

[Collection(GameHostCollection.Name)]
public sealed class DebugOverlayTests : IDisposable
{
    private readonly PhysicsArena arena = new(drawPixels: true);

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The frame is stored row by row from the top, 480 pixels wide.
    /// </summary>
    private Rgba32 PixelAt(int x, int y) => arena.Test.Host.Platform.Graphics.CaptureFrame()[y * 480 + x];

    [Fact]
    public void The_overlay_outlines_solids_and_triggers_and_draws_velocities_only_when_shown()
    {
        // World (x, y) is screen (16x, 270 − 16y) with the default camera.
        arena.Box("solid", new Vector2(5f, 5f), new Vector2(2f, 2f));
        arena.Box("trigger", new Vector2(10f, 5f), new Vector2(2f, 2f), trigger: true);
        var mover = arena.Box("mover", new Vector2(20f, 10f), new Vector2(0.5f, 0.5f), BodyType.Kinematic).AttachedBody!;
        mover.Velocity = new Vector2(100f, 0f);
        var solid = Color.FromHex("63c74d").ToRgba32();
        var trigger = Color.FromHex("2ce8f5").ToRgba32();
        var velocity = Color.FromHex("f77622").ToRgba32();

        arena.Step();
        // Pixel (64, 190) is world (4, 5), halfway up the solid's left edge; (144, 190) below is
        // (9, 5), the same spot on the trigger.
        Assert.NotEqual(solid, PixelAt(64, 190));

        arena.Test.Host.Rendering.DebugOverlayVisible = true;
        mover.Velocity = new Vector2(50f, 0f);
        arena.Step();
        Assert.Equal(solid, PixelAt(64, 190));
        Assert.Equal(trigger, PixelAt(144, 190));
        var at = arena.Test.Host.Rendering.Context.WorldToScreen(mover.Position);
        // Forty pixels are 2.5 units, far outside the mover's half width of 0.25, so only the
        // velocity line can colour this point.
        Assert.Equal(velocity, PixelAt((int)at.X + 40, (int)at.Y));
    }
}
