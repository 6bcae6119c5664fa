/*
 * Shows the demo dialog on a host that really draws pixels, saves a picture of it, and checks
 * focus and hover both as states and as colours in the frame. The same scene then serves to prove
 * that repeated input, layout and drawing allocate no memory.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Tests.Engine.Content;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Ui;

[Collection(GameHostCollection.Name)]
public sealed class UiDemoTests
{
    /// <summary>Where the demo picture goes, for a look by eye.</summary>
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-ui-demo.png");

    [Fact]
    public void The_options_dialog_shows_focus_and_hover_looks_and_steady_frames_allocate_nothing()
    {
        using var test = new TestHost(drawPixels: true);
        var atlas = SpriteAtlas.Load(test.Host.Platform.Graphics, TestPaths.Assets);
        test.Host.Rendering.Font = atlas.Font;
        var demo = new UiDemoScreen(test.Host, atlas);
        // No frame has run yet, so without this the Quit rect read next would not be laid out.
        test.Host.Ui.RefreshLayout();
        var quit = demo.Quit.Rect;
        // The mouse rests on Quit without a click, so hover and focus show on two different
        // buttons.
        test.Input.MoveMouse(new Vector2(quit.X + quit.Width / 2, quit.Y + quit.Height / 2), 1, 100);
        test.Step(3);
        Assert.True(test.Host.SaveScreenshot(PicturePath));

        Assert.Same(demo.Resume, test.Host.Ui.Focused);
        Assert.Equal((UiSelectState.Focused, UiSelectState.Hover), (demo.Resume.State, demo.Quit.State));
        var frame = test.Host.Platform.Graphics.CaptureFrame();
        // The frame is stored row by row, 480 pixels to a row.
        Rgba32 At(int x, int y) => frame[y * 480 + x];
        var resume = demo.Resume.Rect;
        Assert.Equal(ContentFixtures.Color('y'), At(resume.X, resume.Y));
        Assert.Equal(ContentFixtures.Color('G'), At(quit.X + 1, quit.Y + 1));
        var arrow = demo.Arrow.GetComponent<UiRect>()!.Rect;
        Assert.Equal(ContentFixtures.Color('y'), At(arrow.X + 1, arrow.Y + 1));

        // The UI's whole frame: input handling, layout and drawing.
        var context = test.Host.Rendering.Context;
        // One round runs before counting starts, so that first-time work is not charged to the
        // steady frames.
        test.Host.Ui.AfterInputPolled();
        demo.Canvas.Draw(context);
        var before = AllocationCount.Start();
        for (var i = 0; i < 20; i++)
        {
            test.Host.Ui.AfterInputPolled();
            demo.Canvas.Draw(context);
        }
        Assert.Equal(0, AllocationCount.Since(before));
    }
}
