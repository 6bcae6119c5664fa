namespace Shardkeep.Engine.Input;

/// <summary>
/// One physical control feeding an action. Keys and buttons give 1 when held (times
/// <see cref="Scale"/>, so -1 makes a "negative" key for an axis); a pad axis gives its value past
/// the dead zone.
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code, float Scale = 1f)
{
    public const float AxisDeadZone = 0.25f;

    public static InputBinding OfKey(Key key, float scale = 1f) => new(InputBindingKind.Key, (int)key, scale);
    public static InputBinding OfButton(GamepadButton button, float scale = 1f) => new(InputBindingKind.GamepadButton, (int)button, scale);
    public static InputBinding OfAxis(GamepadAxis axis, float scale = 1f) => new(InputBindingKind.GamepadAxis, (int)axis, scale);

    /// <summary>One direction of a pad axis only (menus: stick left is "left", never "right").</summary>
    public static InputBinding OfHalfAxis(GamepadAxis axis, float scale = 1f) => new(InputBindingKind.GamepadHalfAxis, (int)axis, scale);

    public float Read(RawInputState state) => Kind switch
    {
        InputBindingKind.Key => state.IsKeyDown((Key)Code) ? Scale : 0f,
        InputBindingKind.GamepadButton => state.IsButtonDown((GamepadButton)Code) ? Scale : 0f,
        InputBindingKind.GamepadAxis => ReadAxis(state.GetAxis((GamepadAxis)Code)) * Scale,
        InputBindingKind.GamepadHalfAxis => MathF.Max(0f, ReadAxis(state.GetAxis((GamepadAxis)Code)) * Scale),
        _ => 0f,
    };

    /// <summary>A short label for on-screen hints ("Z", "Pad A").</summary>
    public string DisplayName => Kind switch
    {
        InputBindingKind.Key => KeyDisplayName((Key)Code),
        InputBindingKind.GamepadButton => ButtonDisplayName((GamepadButton)Code),
        _ => ((GamepadAxis)Code).ToString(),
    };

    private static float ReadAxis(float raw) => MathF.Abs(raw) < AxisDeadZone ? 0f : raw;

    private static string KeyDisplayName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };

    private static string ButtonDisplayName(GamepadButton button) => button switch
    {
        GamepadButton.South => "Pad A",
        GamepadButton.East => "Pad B",
        GamepadButton.West => "Pad X",
        GamepadButton.North => "Pad Y",
        GamepadButton.LeftShoulder => "Pad LB",
        GamepadButton.RightShoulder => "Pad RB",
        GamepadButton.LeftTrigger => "Pad LT",
        GamepadButton.RightTrigger => "Pad RT",
        GamepadButton.DpadUp => "D-pad Up",
        GamepadButton.DpadDown => "D-pad Down",
        GamepadButton.DpadLeft => "D-pad Left",
        GamepadButton.DpadRight => "D-pad Right",
        _ => "Pad " + button,
    };
}

public enum InputBindingKind
{
    Key,
    GamepadButton,
    GamepadAxis,
    GamepadHalfAxis,
}
