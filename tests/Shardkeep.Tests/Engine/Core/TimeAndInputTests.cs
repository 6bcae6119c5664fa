/*
 * Checks the frame clock and the input actions by stepping a TestHost a known number of frames.
 * Key and axis input is scripted up front by frame number, counted from the first step, so each
 * test must step in line with its script. StepCounter makes physics steps countable for the time
 * tests.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Core;

[Collection(GameHostCollection.Name)]
public sealed class TimeAndInputTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The expected counts come from 0.02 s per physics step: 30 frames of 1/30 s are 1 s, so 50
    /// steps, and half the time scale gives 25. In the last row 3 frames of 0.5 s count as 3 × 1/3
    /// s, again 50.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30.0, 1f, 30, 50)]
    [InlineData(1.0 / 60.0, 1f, 60, 50)]
    [InlineData(1.0 / 30.0, 0.5f, 30, 25)]
    [InlineData(1.0 / 30.0, 0f, 30, 0)]
    [InlineData(0.5, 1f, 3, 50)]
    public void Physics_steps_come_from_an_accumulator_of_scaled_time(double frameSeconds, float timeScale, int frames, int expectedSteps)
    {
        using var test = new TestHost(frameSeconds: frameSeconds);
        test.Host.Time.TimeScale = timeScale;
        var counter = test.Add<StepCounter>();
        test.Step(frames);
        // The last row: a frame longer than a third of a second counts as a third.
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(frames, test.Host.Time.FrameCount);
    }

    [Fact]
    public void Time_scale_stops_scaled_time_but_not_real_time()
    {
        using var test = new TestHost();
        test.Step(3);
        test.Host.Time.TimeScale = 0f;
        test.Step(30);
        // The default frame is 1/30 s, so 3 frames give 0.1 s, and the 30 frames at scale zero add
        // 1 s to unscaled time only.
        Assert.Equal(0.1, test.Host.Time.Time, 4);
        Assert.Equal(1.1, test.Host.Time.UnscaledTime, 4);
        Assert.Equal(0f, test.Host.Time.DeltaTime);
    }

    [Fact]
    public void Actions_report_down_held_and_up_across_frames()
    {
        using var test = new TestHost();
        var player = test.Host.Input.AddPlayer("Player");
        var map = player.AddMap("Gameplay");
        map.AddAction("Jump").AddBinding(InputBinding.OfKey(Key.Space)).AddBinding(InputBinding.OfButton(GamepadButton.South));
        map.AddAction("Move").AddBinding(InputBinding.OfKey(Key.Left, -1f)).AddBinding(InputBinding.OfAxis(GamepadAxis.LeftX));
        // Frame ranges include both ends. Space is down in frames 2 to 4, so its release shows in
        // frame 5. The stick value of 0.1 in frame 6 is expected to read as 0.0, being too small
        // to count.
        test.Input.HoldKey(Key.Space, 2, 4).HoldAxis(GamepadAxis.LeftX, 0.8f, 3, 3).HoldKey(Key.Left, 5, 5).HoldAxis(GamepadAxis.LeftX, 0.1f, 6, 6);

        var seen = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            test.Step();
            var jump = player.GetAction("Jump");
            seen.Add($"{(jump.WasPressedThisFrame ? "D" : "")}{(jump.IsHeld ? "H" : "")}{(jump.WasReleasedThisFrame ? "U" : "")}|{player.GetAxis("Move"):0.0}");
        }
        Assert.Equal(["|0.0", "DH|0.0", "H|0.8", "H|0.0", "U|-1.0", "|0.0"], seen);
    }

    [Fact]
    public void Disabled_maps_read_nothing_and_virtual_input_lasts_one_frame()
    {
        using var test = new TestHost();
        var player = test.Host.Input.AddPlayer("Player");
        var jump = player.AddMap("Gameplay").AddAction("Jump").AddBinding(InputBinding.OfKey(Key.Space));
        test.Input.HoldKey(Key.Space, 1, 10);

        player.DisableAllMaps();
        test.Step();
        Assert.False(jump.IsHeld);
        // The key has been down since frame 1, but the action saw nothing while its map was
        // disabled, so the first enabled frame counts as a press.
        player.EnableAllMaps();
        test.Step();
        Assert.True(jump.WasPressedThisFrame);

        var ok = player.AddMap("UI").AddAction("UiOk");
        // The action has no binding, so the virtual value is its only source: pressed in the next
        // step, released in the one after.
        ok.SetVirtual(1f);
        test.Step();
        Assert.True(ok.WasPressedThisFrame);
        test.Step();
        Assert.True(ok.WasReleasedThisFrame);
    }
}
