/*
 * Numbers the buttons from 0, so Count sizes arrays indexed by button.
 */
namespace Shardkeep.Engine.Input;

public enum MouseButton
{
    Left, Right, Middle,
    Count,
}
