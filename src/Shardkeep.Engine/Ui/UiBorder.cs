namespace Shardkeep.Engine.Ui;

/// <summary>Nine-slice borders in sprite pixels.</summary>
public readonly record struct UiBorder(int Left, int Top, int Right, int Bottom)
{
    public static UiBorder All(int pixels) => new(pixels, pixels, pixels, pixels);
}
