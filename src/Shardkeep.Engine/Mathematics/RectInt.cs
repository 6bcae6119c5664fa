namespace Shardkeep.Engine.Mathematics;

/// <summary>An integer pixel rectangle (x, y is the top-left corner).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int px, int py) => px >= X && py >= Y && px < Right && py < Bottom;
}
