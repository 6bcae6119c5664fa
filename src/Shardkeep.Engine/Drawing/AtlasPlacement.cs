namespace Shardkeep.Engine.Drawing;

/// <summary>Where the packer put one image: page index and top-left pixel on that page.</summary>
public readonly record struct AtlasPlacement(int Page, int X, int Y, int Width, int Height);
