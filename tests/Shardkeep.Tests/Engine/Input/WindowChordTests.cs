using Shardkeep.Engine.Input;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Input;

[Collection(GameHostCollection.Name)]
public sealed class WindowChordTests
{
    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void Alt_enter_switches_full_screen_and_never_reaches_the_game(Key alt)
    {
        using var test = new TestHost();
        var ok = test.Host.Input.AddPlayer("Player").AddMap("UI").AddAction("UiOk").AddBinding(InputBinding.OfKey(Key.Enter));
        // Alt from frame 2, Enter held over frames 4-6 (and Alt let go before Enter), then Enter alone at 9.
        test.Input.HoldKey(alt, 2, 5).HoldKey(Key.Enter, 4, 6).TapKey(Key.Enter, 9);

        var okFrames = new List<int>();
        var anyKeyFrames = new List<int>();
        var fullscreenFrames = new List<int>();
        var wasFullscreen = test.Host.Platform.IsFullscreen;
        for (var frame = 1; frame <= 10; frame++)
        {
            test.Step();
            if (ok.WasPressedThisFrame || ok.IsHeld)
                okFrames.Add(frame);
            if (test.Host.Input.AnyKeyPressed)
                anyKeyFrames.Add(frame);
            if (test.Host.Platform.IsFullscreen != wasFullscreen)
                fullscreenFrames.Add(frame);
            wasFullscreen = test.Host.Platform.IsFullscreen;
        }

        Assert.Equal([4], fullscreenFrames);
        Assert.Equal([9], okFrames);
        // Neither the modifier alone nor the chord is "any key"; Enter alone is.
        Assert.Equal([9], anyKeyFrames);
    }
}
