namespace Shardkeep.Engine.Drawing;

/// <summary>World renderers follow the camera; screen renderers are placed in target pixels (UI).</summary>
public enum DrawSpace
{
    World,
    Screen,
}
