namespace Shardkeep.Engine.Input;

/// <summary>
/// Gathers the device samples a backend takes between two frames, so that every press reaches the
/// game once: a key pressed and released before the next frame reads as down for exactly one frame,
/// and a second press that comes before the game has seen the first one let go is held back a frame
/// (the game sees up, then down), so it is a press of its own rather than part of a hold.
/// Without it a quick tap (shorter than a frame) never reaches the game. A backend samples as often
/// as it likes, then <see cref="WriteTo"/> fills one frame's state.
/// </summary>
public sealed class PressLatch
{
    // A burst of presses faster than the frames is remembered up to this many.
    private const int MaxPending = 4;

    private readonly Channel keys = new((int)Key.Count);
    private readonly Channel buttons = new((int)GamepadButton.Count);
    private readonly Channel mouse = new((int)MouseButton.Count);

    /// <summary>Wheel movement summed over the samples since the last frame.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>
    /// The key's state at one sample. <paramref name="pressEvent"/> says the backend saw it pressed
    /// since its last sample even if it is up again; either that or going down counts one press.
    /// </summary>
    public void SampleKey(Key key, bool down, bool pressEvent = false) => keys.Sample((int)key, down, pressEvent);

    public void SampleButton(GamepadButton button, bool down) => buttons.Sample((int)button, down, false);

    public void SampleMouse(MouseButton button, bool down) => mouse.Sample((int)button, down, false);

    public void AddWheel(float movement) => MouseWheel += movement;

    /// <summary>Writes this frame's keys and buttons, then starts gathering the next frame.</summary>
    public void WriteTo(RawInputState state)
    {
        for (var i = 1; i < (int)Key.Count; i++)
            state.SetKey((Key)i, keys.Report(i));
        for (var i = 1; i < (int)GamepadButton.Count; i++)
            state.SetButton((GamepadButton)i, buttons.Report(i));
        for (var i = 0; i < (int)MouseButton.Count; i++)
            state.SetMouse((MouseButton)i, mouse.Report(i));
        state.MouseWheel = MouseWheel;
        MouseWheel = 0;
    }

    private sealed class Channel(int count)
    {
        private readonly bool[] down = new bool[count];
        private readonly int[] pending = new int[count];
        private readonly bool[] reported = new bool[count];

        public void Sample(int index, bool isDown, bool pressEvent)
        {
            if ((pressEvent || (isDown && !down[index])) && pending[index] < MaxPending)
                pending[index]++;
            down[index] = isDown;
        }

        public bool Report(int index)
        {
            bool value;
            if (pending[index] == 0)
                value = down[index];
            else if (reported[index])
                value = false;
            else
            {
                value = true;
                pending[index]--;
            }
            reported[index] = value;
            return value;
        }
    }
}
