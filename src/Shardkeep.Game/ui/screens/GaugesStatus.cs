/*
 * Values that callers assign to ScreenGaugesController's GaugesStatus to choose the screen.
 */
namespace Shardkeep.Game.Ui.Screens;

/// <summary>The top-level screen on show.</summary>
public enum GaugesStatus
{
    /// <summary>
    /// Zero, so an unassigned field holds this.
    /// </summary>
    None = 0,
    MainMenu = 1,
    WorldMap = 2,
    HeroChooserMenu = 3,
    Options = 4,
    InGameMenu = 5,
    /// <summary>
    /// EnemyPreview and HudPreview set this before NewGame.
    /// </summary>
    InGame = 6,
    ScorePanel = 7,
    Market = 8,
    Statistics = 9,
}
