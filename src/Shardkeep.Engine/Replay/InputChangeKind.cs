namespace Shardkeep.Engine.Replay;

/// <summary>What one change in a recording's input stream sets.</summary>
internal enum InputChangeKind : byte
{
    Key,
    Button,
    Axis,
    MouseButton,
    MousePosition,
    MouseWheel,
    GamepadConnected,
    WindowFocused,
    AnyKeyPressed,
    Count,
}
