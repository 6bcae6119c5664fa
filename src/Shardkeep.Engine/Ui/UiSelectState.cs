/*
 * Names the looks UiSystem.StateOf picks: Disabled wins, then Pressed, Hover, Focused.
 */
namespace Shardkeep.Engine.Ui;

public enum UiSelectState
{
    Normal,
    Focused,
    Hover,
    Pressed,
    Disabled,
}
