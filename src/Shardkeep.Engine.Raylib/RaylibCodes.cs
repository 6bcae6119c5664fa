/*
 * Translates the engine's input codes and colours into the values Raylib's calls expect. The code
 * holds no state. RaylibInputSource runs the key, button, axis and mouse mappings while building
 * its static lookup tables, so sampling reads arrays instead of these switches.
 * RaylibGraphicsDevice converts colours as it clears and draws. Keys and buttons without a
 * counterpart yield Null or Unknown, which the sampling loop passes over, while an unmapped axis
 * or mouse button throws.
 */
using Raylib_cs;
using Shardkeep.Engine.Input;
using EngineButton = Shardkeep.Engine.Input.GamepadButton;
using EngineMouse = Shardkeep.Engine.Input.MouseButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>Engine key, button and axis codes in Raylib's numbering.</summary>
internal static class RaylibCodes
{
    /// <summary>
    /// The three range arms add the key's offset to Raylib's first code, so both enums must keep
    /// these runs unbroken and in the same order: Key.C is Key.A + 2 and becomes KeyboardKey.A + 2.
    /// A key that falls through to Null is never reported down and gets no entry in the reverse
    /// table.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        _ => KeyboardKey.Null,
    };

    /// <summary>A second physical key that also counts (the keypad's Enter), or Null.</summary>
    public static KeyboardKey AlternateOf(Key key) => key switch
    {
        Key.Enter => KeyboardKey.KpEnter,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Face buttons are matched by position, not by printed label: South is the lower one of the
    /// right-hand cluster.
    /// </summary>
    public static RaylibButton ToRaylib(EngineButton button) => button switch
    {
        EngineButton.South => RaylibButton.RightFaceDown,
        EngineButton.East => RaylibButton.RightFaceRight,
        EngineButton.West => RaylibButton.RightFaceLeft,
        EngineButton.North => RaylibButton.RightFaceUp,
        EngineButton.DpadUp => RaylibButton.LeftFaceUp,
        EngineButton.DpadDown => RaylibButton.LeftFaceDown,
        EngineButton.DpadLeft => RaylibButton.LeftFaceLeft,
        EngineButton.DpadRight => RaylibButton.LeftFaceRight,
        EngineButton.LeftShoulder => RaylibButton.LeftTrigger1,
        EngineButton.RightShoulder => RaylibButton.RightTrigger1,
        // Raylib turns the analogue triggers into these buttons itself.
        EngineButton.LeftTrigger => RaylibButton.LeftTrigger2,
        EngineButton.RightTrigger => RaylibButton.RightTrigger2,
        EngineButton.Select => RaylibButton.MiddleLeft,
        EngineButton.Start => RaylibButton.MiddleRight,
        EngineButton.LeftStick => RaylibButton.LeftThumb,
        EngineButton.RightStick => RaylibButton.RightThumb,
        _ => RaylibButton.Unknown,
    };

    /// <summary>
    /// Poll reads every axis in its table without a check, so there is no neutral result. A new
    /// axis with no arm here throws while RaylibInputSource's static tables are built.
    /// </summary>
    public static RaylibAxis ToRaylib(Shardkeep.Engine.Input.GamepadAxis axis) => axis switch
    {
        Shardkeep.Engine.Input.GamepadAxis.LeftX => RaylibAxis.LeftX,
        Shardkeep.Engine.Input.GamepadAxis.LeftY => RaylibAxis.LeftY,
        Shardkeep.Engine.Input.GamepadAxis.RightX => RaylibAxis.RightX,
        Shardkeep.Engine.Input.GamepadAxis.RightY => RaylibAxis.RightY,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis"),
    };

    /// <summary>
    /// Throws for the same reason as the axes: Pump samples each table entry unconditionally.
    /// </summary>
    public static RaylibMouse ToRaylib(EngineMouse button) => button switch
    {
        EngineMouse.Left => RaylibMouse.Left,
        EngineMouse.Right => RaylibMouse.Right,
        EngineMouse.Middle => RaylibMouse.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "not a mouse button"),
    };

    /// <summary>
    /// The drawing methods test the converted alpha and skip the draw when it is 0.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Shardkeep.Engine.Mathematics.Color color)
    {
        // Any rounding is left to ToRgba32; the channels then pass through unchanged.
        var c = color.ToRgba32();
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
