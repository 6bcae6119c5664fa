/*
 * Chooses whether a text's left edge, middle or right edge sits at its anchor.
 */
namespace Shardkeep.Engine.Drawing;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
