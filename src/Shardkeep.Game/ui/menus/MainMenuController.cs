using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>The main menu's buttons.</summary>
public sealed class MainMenuController : CustomBehaviour
{
    public const string QUIT_QUESTION = "You are leaving the game!\nAre you sure?";

    public static MainMenuController? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    /// <summary>Shown again: a start cut short by a scene change may be tried again.</summary>
    protected override void OnEnable() => isStarting = false;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// To the world map; while the game has no world map and hero chooser, straight into a new game
    /// in the first world with the hero picked on the command line (the Knight otherwise).
    /// </summary>
    public void OnStartGameTapped()
    {
        if (ScreenGaugesController.Instance is not { } screens)
            return;
        if (screens.worldMap is not null)
        {
            screens.GaugesStatus = GaugesStatus.WorldMap;
            return;
        }
        if (GameManager.Instance is not { } game || isStarting)
            return;
        isStarting = true;
        game.PlayerInfo = new PlayerInfo { PlayableCharacter = Levels.DevelopmentStart.Hero ?? PlayableCharacter.Knight };
        void Begin()
        {
            isStarting = false;
            screens.ResetPlayerGauge();
            screens.GaugesStatus = GaugesStatus.InGame;
            game.NewGame();
        }
        if (Effects.FadeScreenEffectController.Instance is { } fade)
            fade.StartFadeOutFadeInSequence(Begin, START_FADE_DURATION, skipFadeOut: false, skipFadeIn: false);
        else
            Begin();
    }

    /// <summary>Seconds of the fade out and in around the start of a game.</summary>
    public const float START_FADE_DURATION = 2f;

    private bool isStarting;

    public void OnMarketTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Market;
    }

    public void OnStatisticsTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Statistics;
    }

    public void OnOptionsTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Options;
    }

    public void OnQuitTapped() =>
        PromptDialogController.Instance?.Show(QUIT_QUESTION, DialogType.Question, "YES", "NO", "", () => Host!.Quit(), null, null);

    internal static void ResetStatics() => Instance = null;
}
