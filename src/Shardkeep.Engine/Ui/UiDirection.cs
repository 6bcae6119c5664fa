/*
 * Names one of four directions; an unset value reads as Up, not "none".
 */
namespace Shardkeep.Engine.Ui;

public enum UiDirection
{
    Up,
    Down,
    Left,
    Right,
}
