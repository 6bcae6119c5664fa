using System.Numerics;
using Raylib_cs;
using Shardkeep.Engine.Input;
using EngineAxis = Shardkeep.Engine.Input.GamepadAxis;
using EngineButton = Shardkeep.Engine.Input.GamepadButton;
using EngineMouse = Shardkeep.Engine.Input.MouseButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// Reads keyboard, the first gamepad and the mouse from Raylib. The devices are sampled many times
/// a frame (<see cref="Pump"/>, called while the frame pacer waits) and Raylib's queue of key
/// presses is drained at each sample, so a press shorter than a frame still reaches the next frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    private static readonly KeyboardKey[] keys = BuildKeyTable(RaylibCodes.ToRaylib);
    private static readonly KeyboardKey[] alternateKeys = BuildKeyTable(RaylibCodes.AlternateOf);
    private static readonly Key[] keysByRaylibCode = BuildReverseKeyTable();
    private static readonly RaylibButton[] buttons = BuildButtonTable();
    private static readonly RaylibAxis[] axes = BuildAxisTable();
    private static readonly RaylibMouse[] mouseButtons = BuildMouseTable();

    private readonly RaylibGraphicsDevice graphics;
    private readonly PressLatch latch = new();
    private readonly bool[] pressEvents = new bool[(int)Key.Count];
    private bool otherKeyPressed;

    internal RaylibInputSource(RaylibGraphicsDevice graphics) => this.graphics = graphics;

    /// <summary>
    /// The window's close button was pressed at some sample. Raylib clears its own flag at every poll,
    /// so with many polls a frame a request read only once a frame is mostly lost.
    /// </summary>
    internal bool CloseRequested { get; private set; }

    public void Poll(RawInputState state, long frame)
    {
        Pump();
        latch.WriteTo(state);
        state.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (state.GamepadConnected)
        {
            for (var i = 0; i < axes.Length; i++)
                state.SetAxis((EngineAxis)i, Raylib.GetGamepadAxisMovement(Gamepad, axes[i]));
        }
        state.MousePosition = MouseInTarget();
        // Presses of the keys the engine has no name for still count as "any key".
        state.AnyKeyPressed = otherKeyPressed;
        otherKeyPressed = false;
    }

    /// <summary>Lets the window take the events waiting for it and samples every device into the latch.</summary>
    internal void Pump()
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose())
            CloseRequested = true;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = code > 0 && code < keysByRaylibCode.Length ? keysByRaylibCode[code] : Key.None;
            if (key != Key.None)
                pressEvents[(int)key] = true;
            else if (!IsModifier((KeyboardKey)code))
                otherKeyPressed = true;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var down = keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(keys[i]);
            if (!down && alternateKeys[i] != KeyboardKey.Null)
                down = Raylib.IsKeyDown(alternateKeys[i]);
            latch.SampleKey((Key)i, down, pressEvents[i]);
            pressEvents[i] = false;
        }

        // A pad that goes away lets go of its buttons (a button held as the cable came out must not stay held).
        var padConnected = (bool)Raylib.IsGamepadAvailable(Gamepad);
        for (var i = 1; i < buttons.Length; i++)
        {
            if (buttons[i] != RaylibButton.Unknown)
                latch.SampleButton((EngineButton)i, padConnected && Raylib.IsGamepadButtonDown(Gamepad, buttons[i]));
        }

        for (var i = 0; i < mouseButtons.Length; i++)
            latch.SampleMouse((EngineMouse)i, Raylib.IsMouseButtonDown(mouseButtons[i]));
        latch.AddWheel(Raylib.GetMouseWheelMove());
    }

    private static bool IsModifier(KeyboardKey key) => key is >= KeyboardKey.LeftShift and <= KeyboardKey.RightSuper
        or KeyboardKey.CapsLock or KeyboardKey.NumLock or KeyboardKey.ScrollLock;

    private Vector2? MouseInTarget()
    {
        if (!Raylib.IsCursorOnScreen())
            return null;
        // The mouse comes in window coordinates, the picture is placed in framebuffer pixels.
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        if (screenWidth < 1 || screenHeight < 1)
            return null;
        var mouse = Raylib.GetMousePosition();
        var framebuffer = new Vector2(
            mouse.X * Raylib.GetRenderWidth() / screenWidth,
            mouse.Y * Raylib.GetRenderHeight() / screenHeight);
        return graphics.Letterbox.TryWindowToTarget(framebuffer, out var target) ? target : null;
    }

    private static KeyboardKey[] BuildKeyTable(Func<Key, KeyboardKey> map)
    {
        var table = new KeyboardKey[(int)Key.Count];
        for (var key = Key.None + 1; key < Key.Count; key++)
            table[(int)key] = map(key);
        return table;
    }

    private static Key[] BuildReverseKeyTable()
    {
        var table = new Key[400];
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            foreach (var code in (ReadOnlySpan<KeyboardKey>)[RaylibCodes.ToRaylib(key), RaylibCodes.AlternateOf(key)])
            {
                if (code != KeyboardKey.Null && (int)code < table.Length)
                    table[(int)code] = key;
            }
        }
        return table;
    }

    private static RaylibButton[] BuildButtonTable()
    {
        var table = new RaylibButton[(int)EngineButton.Count];
        for (var button = EngineButton.None + 1; button < EngineButton.Count; button++)
            table[(int)button] = RaylibCodes.ToRaylib(button);
        return table;
    }

    private static RaylibAxis[] BuildAxisTable()
    {
        var table = new RaylibAxis[(int)EngineAxis.Count];
        for (var axis = (EngineAxis)0; axis < EngineAxis.Count; axis++)
            table[(int)axis] = RaylibCodes.ToRaylib(axis);
        return table;
    }

    private static RaylibMouse[] BuildMouseTable()
    {
        var table = new RaylibMouse[(int)EngineMouse.Count];
        for (var button = (EngineMouse)0; button < EngineMouse.Count; button++)
            table[(int)button] = RaylibCodes.ToRaylib(button);
        return table;
    }
}
