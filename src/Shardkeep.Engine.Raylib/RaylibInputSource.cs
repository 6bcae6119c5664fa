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
/// Reads keyboard, the first gamepad and the mouse from Raylib. Raylib refreshes its device state
/// when a frame is presented, so each poll sees what happened during the previous frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    private static readonly KeyboardKey[] keys = BuildKeyTable(RaylibCodes.ToRaylib);
    private static readonly KeyboardKey[] alternateKeys = BuildKeyTable(RaylibCodes.AlternateOf);
    private static readonly RaylibButton[] buttons = BuildButtonTable();
    private static readonly RaylibAxis[] axes = BuildAxisTable();
    private static readonly RaylibMouse[] mouseButtons = BuildMouseTable();

    private readonly RaylibGraphicsDevice graphics;

    internal RaylibInputSource(RaylibGraphicsDevice graphics) => this.graphics = graphics;

    public void Poll(RawInputState state, long frame)
    {
        var anyPressed = Raylib.GetKeyPressed() != 0;

        for (var i = 1; i < keys.Length; i++)
        {
            var down = keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(keys[i]);
            if (!down && alternateKeys[i] != KeyboardKey.Null)
                down = Raylib.IsKeyDown(alternateKeys[i]);
            state.SetKey((Key)i, down);
        }

        var padConnected = (bool)Raylib.IsGamepadAvailable(Gamepad);
        state.GamepadConnected = padConnected;
        if (padConnected)
        {
            for (var i = 1; i < buttons.Length; i++)
            {
                if (buttons[i] == RaylibButton.Unknown)
                    continue;
                state.SetButton((EngineButton)i, Raylib.IsGamepadButtonDown(Gamepad, buttons[i]));
                anyPressed |= Raylib.IsGamepadButtonPressed(Gamepad, buttons[i]);
            }
            for (var i = 0; i < axes.Length; i++)
                state.SetAxis((EngineAxis)i, Raylib.GetGamepadAxisMovement(Gamepad, axes[i]));
        }

        for (var i = 0; i < mouseButtons.Length; i++)
        {
            state.SetMouse((EngineMouse)i, Raylib.IsMouseButtonDown(mouseButtons[i]));
            anyPressed |= Raylib.IsMouseButtonPressed(mouseButtons[i]);
        }
        state.MouseWheel = Raylib.GetMouseWheelMove();
        state.MousePosition = MouseInTarget();
        state.AnyKeyPressed = anyPressed;
    }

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
