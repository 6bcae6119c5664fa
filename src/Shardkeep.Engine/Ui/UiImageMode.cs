namespace Shardkeep.Engine.Ui;

public enum UiImageMode
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners at their own size, edges stretched along one axis, the middle over both.</summary>
    Sliced,
}
