/*
 * Names one of two axes; an unset value is Vertical, the zero member.
 */
namespace Shardkeep.Engine.Ui;

public enum UiAxis
{
    Vertical,
    Horizontal,
}
