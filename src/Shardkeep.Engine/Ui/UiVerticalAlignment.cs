/*
 * Offers three vertical placements; Top, being value zero, is the default.
 */
namespace Shardkeep.Engine.Ui;

public enum UiVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
