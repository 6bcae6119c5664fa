/*
 * Checks the latch that turns any number of input samples into one state per frame without losing
 * short presses. Each case replays its samples, writes the latch to a cleared state once per frame
 * and adds D or a dot to the string that is compared at the end.
 */
using Shardkeep.Engine.Input;

namespace Shardkeep.Tests.Engine.Input;

public sealed class PressLatchTests
{
    // Each string is one frame: the samples taken before it, '1' down, '0' up; 'P' a press event with
    // the key up again by the sample (as a backend's event queue reports a very short press), 'Q' a
    // press event with the key still down.
    [Theory]
    [InlineData(new[] { "10", "", "" }, "D..", "a tap between two frames")]
    [InlineData(new[] { "P", "", "" }, "D..", "a press and release inside one event batch")]
    [InlineData(new[] { "1", "1", "0" }, "DD.", "a hold")]
    [InlineData(new[] { "1", "10", "" }, "D..", "a release just before a frame")]
    [InlineData(new[] { "1010", "", "", "" }, "D.D.", "two taps inside one frame count twice")]
    [InlineData(new[] { "10", "10", "", "" }, "D.D.", "taps before two frames in a row")]
    [InlineData(new[] { "1", "01", "", "" }, "D.DD", "let go and pressed again between two frames")]
    [InlineData(new[] { "Q", "", "0" }, "DD.", "a press event seen with the key still down is one press")]
    [InlineData(new[] { "", "0", "" }, "...", "nothing")]
    public void A_press_shorter_than_a_frame_reads_down_for_exactly_one_frame(string[] samplesPerFrame, string expected, string what)
    {
        // One latch lives through all frames, because presses can be owed to later ones. "1010"
        // reads D.D. since the second tap needs an up frame before it to count as a new press.
        var latch = new PressLatch();
        var state = new RawInputState();
        var seen = "";
        foreach (var samples in samplesPerFrame)
        {
            foreach (var sample in samples)
            {
                latch.SampleKey(Key.Space, sample is '1' or 'Q', pressEvent: sample is 'P' or 'Q');
                // Only keys take press events. A 'P' is therefore not passed to the mouse or the
                // gamepad, and frames with 'P' or 'Q' are left out of the comparison between
                // devices.
                if (sample != 'P')
                {
                    latch.SampleMouse(MouseButton.Left, sample is '1' or 'Q');
                    latch.SampleButton(GamepadButton.South, sample is '1' or 'Q');
                }
            }
            // Cleared first, so a key that reads down was put there by this frame's write.
            state.Clear();
            latch.WriteTo(state);
            // Compares the key with the mouse button and the gamepad button in one assertion.
            if (!samples.Contains('P') && !samples.Contains('Q'))
                Assert.Equal((state.IsKeyDown(Key.Space), state.IsKeyDown(Key.Space)), (state.IsMouseDown(MouseButton.Left), state.IsButtonDown(GamepadButton.South)));
            seen += state.IsKeyDown(Key.Space) ? "D" : ".";
        }
        Assert.True(expected == seen, $"{what}: expected {expected}, saw {seen}");
    }

    [Fact]
    public void The_wheel_sums_its_samples_and_starts_again_each_frame()
    {
        var latch = new PressLatch();
        var state = new RawInputState();
        latch.AddWheel(1f);
        latch.AddWheel(2f);
        latch.WriteTo(state);
        Assert.Equal(3f, state.MouseWheel);
        // The state is not cleared here, so the write itself has to set the wheel back to 0.
        latch.WriteTo(state);
        Assert.Equal(0f, state.MouseWheel);
    }
}
