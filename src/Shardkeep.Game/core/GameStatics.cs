/*
 * Puts static state back to a starting point by calling one class after another from a single
 * method, because static fields live as long as the process and would otherwise carry over from
 * one game host to the next. The list is written by hand and nothing registers itself, so a class
 * that gains static state must be added here.
 */
namespace Shardkeep.Game.Core;

/// <summary>
/// Clears every static instance of the game, so each game host starts clean (tests build many
/// hosts one after another).
/// </summary>
internal static class GameStatics
{
    /// <summary>
    /// Runs straight through with no try block, so an exception from one call leaves the later
    /// entries untouched.
    /// </summary>
    public static void Reset()
    {
        GameManager.ResetStatics();
        GameControls.ResetStatics();
        TaskRunner.ResetStatics();
        FpsDisplayController.ResetStatics();
        Logger.ResetStatics();
        Levels.GamePlayObserver.ResetStatics();
        Levels.LevelManager.ResetStatics();
        Levels.SpawnPointProvider.ResetStatics();
        Levels.DevelopmentStart.Clear();
        // Hero is assigned separately, so its reset does not rely on what Clear covers.
        Levels.DevelopmentStart.Hero = null;
        Ui.Screens.ScreenGaugesController.ResetStatics();
        Tutorial.TutorialController.ResetStatics();
        Ui.Effects.FadeScreenEffectController.ResetStatics();
        Ui.Effects.FadeBackgroundEffectController.ResetStatics();
        Ui.Effects.SceneEffectManager.ResetStatics();
        Ui.Dialogs.OnScreenMessageController.ResetStatics();
        Ui.Screens.GameOverTextController.ResetStatics();
        Ui.Screens.EndGameController.ResetStatics();
        Ui.Dialogs.OnScreenAlertController.ResetStatics();
        Persistence.SaveIndicatorController.ResetStatics();
        Ui.Dialogs.PromptDialogController.ResetStatics();
        Ui.Menus.MenuController.ResetStatics();
        Ui.Menus.MainMenuController.ResetStatics();
        Ui.Map.WorldMapController.ResetStatics();
        Ui.Screens.DeveloperScreens.Pending = null;
        // Plain assignment resets this value: an index left at 2 by one host would still be 2 in
        // the next.
        Ui.Screens.EnemyPreview.WorldIndex = 0;
        Ui.Chooser.HeroInfoPanelController.ResetStatics();
        Audio.SoundFxManager.ResetStatics();
        Audio.SoundTrackManager.ResetStatics();
        Levels.Crystals.LightStoneContainerController.ResetStatics();
        Levels.Crystals.LightStoneOutcomeHooks.ResetStatics();
        Ui.Texts.TextThrower.ResetStatics();
        Items.InventoryManager.ResetStatics();
        Items.CurrencyManager.ResetStatics();
        Ui.Market.MarketController.ResetStatics();
        Ads.AdManager.ResetStatics();
        Ads.AdvertCardController.ResetStatics();
        Ui.Screens.TouchItemStateController.ResetStatics();
        Heroes.PlayerExpInfo.ResetStatics();
        Enemies.EnemySpawnManager.ResetStatics();
        Enemies.GiantDemonController.ResetStatics();
        // Hero controllers are reset class by class, so a new one with static state needs its own
        // call.
        Heroes.KnightController.ResetStatics();
        Heroes.RangerController.ResetStatics();
        Heroes.WizardController.ResetStatics();
        Heroes.NecromancerController.ResetStatics();
        Heroes.WarriorController.ResetStatics();
    }
}
