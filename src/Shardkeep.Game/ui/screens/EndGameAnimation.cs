namespace Shardkeep.Game.Ui.Screens;

/// <summary>Which part of the end-game sequence runs.</summary>
public enum EndGameAnimation
{
    None = 0,
    Novel = 1,
    Credits = 2,
}
