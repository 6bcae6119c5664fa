namespace Shardkeep.Engine.Input;

/// <summary>Gamepad axes, each in -1..1 (x right, y down as the pads report it).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
    Count,
}
