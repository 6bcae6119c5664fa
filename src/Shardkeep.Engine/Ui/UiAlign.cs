namespace Shardkeep.Engine.Ui;

/// <summary>Where items sit along an axis; <see cref="Stretch"/> (cross axis only) fills it.</summary>
public enum UiAlign
{
    Start,
    Center,
    End,
    Stretch,
}
