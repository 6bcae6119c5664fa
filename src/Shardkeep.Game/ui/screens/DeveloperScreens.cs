namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// Opens a named screen straight after the main menu appears (the --screen option), so each screen
/// can be looked at and screenshotted without playing up to it.
/// </summary>
public static class DeveloperScreens
{
    public static string? Pending { get; set; }

    public static void OpenPending()
    {
        var name = Pending;
        Pending = null;
        if (name is null || ScreenGaugesController.Instance is not { } screens)
            return;
        switch (name)
        {
            case "options":
                screens.GaugesStatus = GaugesStatus.Options;
                break;
            case "in-game-menu":
                screens.GaugesStatus = GaugesStatus.InGameMenu;
                break;
            case "quit-dialog":
                Menus.MainMenuController.Instance?.OnQuitTapped();
                break;
            case "hud":
                HudPreview.Open(levelUp: false);
                break;
            case "levelup":
                HudPreview.Open(levelUp: true);
                break;
            case "game-over":
                HudPreview.Open(levelUp: false, heroDies: true);
                break;
            case "end-game":
                // As after the last level: the screen dark behind the story.
                Effects.FadeScreenEffectController.Instance?.FadeOutScreen(null, 0f);
                EndGameController.Instance?.PlayEndGameSequence();
                break;
            case "controls":
                screens.GaugesStatus = GaugesStatus.Options;
                // A new player's options open on the tutorial note: the panel is what is asked for here.
                if (Dialogs.PromptDialogController.Instance is { IsShowing: true } note)
                    note.Hide();
                screens.options?.GetComponent<Menus.OptionsController>()?.OnControlsButtonPressed();
                break;
            case "statistics":
                screens.GaugesStatus = GaugesStatus.Statistics;
                break;
            case "score-panel":
                ScorePanelPreview.Open();
                break;
            case Market.MarketPreview.SCREEN_NAME:
                Market.MarketPreview.Open();
                break;
            case "world-map":
                Menus.MainMenuController.Instance?.OnStartGameTapped();
                break;
            case "world-entry":
                Map.WorldEntryPreview.Open();
                break;
            case "hero-chooser":
                HeroChooserPreview.Open(withRanger: false);
                break;
            case "hero-info":
                HeroChooserPreview.Open(withRanger: true);
                break;
            case EnemyPreview.SCREEN_NAME:
                EnemyPreview.Open();
                break;
        }
    }
}
