using System.Numerics;

namespace Shardkeep.Engine.Input;

/// <summary>The devices' raw state for one frame, filled by an input source.</summary>
public sealed class RawInputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] buttons = new bool[(int)GamepadButton.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] mouseButtons = new bool[(int)MouseButton.Count];

    /// <summary>Mouse position in screen pixels of the 480 × 270 target, or null when outside it.</summary>
    public Vector2? MousePosition { get; set; }
    public float MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>The window has the keyboard (always, headless): read here so a replay plays a focus loss back.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Any key or button went down this frame (the backend's "any key" signal).</summary>
    public bool AnyKeyPressed { get; set; }

    public bool IsKeyDown(Key key) => keys[(int)key];
    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public bool IsButtonDown(GamepadButton button) => buttons[(int)button];
    public void SetButton(GamepadButton button, bool down) => buttons[(int)button] = down;
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public bool IsMouseDown(MouseButton button) => mouseButtons[(int)button];
    public void SetMouse(MouseButton button, bool down) => mouseButtons[(int)button] = down;

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        Array.Clear(axes);
        Array.Clear(mouseButtons);
        MousePosition = null;
        MouseWheel = 0;
        AnyKeyPressed = false;
        WindowFocused = true;
    }

    internal void CopyTo(RawInputState other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(buttons, other.buttons, buttons.Length);
        Array.Copy(axes, other.axes, axes.Length);
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.GamepadConnected = GamepadConnected;
        other.AnyKeyPressed = AnyKeyPressed;
        other.WindowFocused = WindowFocused;
    }
}
