namespace Shardkeep.Engine.Ui;

/// <summary>The side a horizontal or vertical fill grows from; Left and Bottom are the defaults of their axis.</summary>
public enum UiFillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
