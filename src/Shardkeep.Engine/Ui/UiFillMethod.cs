namespace Shardkeep.Engine.Ui;

public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A full turn starting at the top and going clockwise.</summary>
    Radial,
}
