using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// Switches the top-level screens by one status value, handles the back and menu actions, and
/// lowers the music and locks the hero's input whenever a screen covers the game. Screens that do
/// not exist yet are simply left out.
/// </summary>
public sealed class ScreenGaugesController : CustomBehaviour
{
    public SceneObject? mainMenu;
    public SceneObject? worldMap;
    public SceneObject? heroChooserMenu;
    public SceneObject? inGameMenu;
    public SceneObject? options;
    public SceneObject? playerGauges;
    public SceneObject? scorePanel;
    public SceneObject? market;
    public SceneObject? statistics;
    public SceneObject? touchController;
    public SceneObject? pauseButton;
    public List<PlayerPortrait> playerPortraits = [];

    private PlayerGaugesController? playerGaugesController;

    private readonly Dictionary<GaugesStatus, GaugesStatus> parentStatusDict = new();
    private GaugesStatus currentGaugesStatus = GaugesStatus.None;
    private GaugesStatus previousGaugesStatus = GaugesStatus.None;
    private bool isDuplicate;
    private bool wasFocused = true;
    private bool pauseForFocusLoss;

    public static ScreenGaugesController? Instance { get; private set; }

    /// <summary>While set, the menu action neither opens nor closes the in-game menu.</summary>
    public bool InGameMenuLocked { get; set; }

    /// <summary>Raised after every change of screen, with the new status (the hero and the HUD listen).</summary>
    public event Action<GaugesStatus>? StatusChanged;

    public GaugesStatus PreviousGaugesStatus => previousGaugesStatus;

    /// <summary>The panel between levels, found on the score panel screen.</summary>
    public Score.ScorePanelController? ScorePanelController =>
        scorePanelController ??= scorePanel?.GetComponentInChildren<Score.ScorePanelController>(includeInactive: true);

    private Score.ScorePanelController? scorePanelController;

    /// <summary>A hero is in play.</summary>
    public bool IsInGame => GameManager.Instance?.PlayerInfo?.PlayerController is not null;

    public bool IsMainMenu => !parentStatusDict.ContainsKey(currentGaugesStatus) || currentGaugesStatus == GaugesStatus.MainMenu;

    public GaugesStatus GaugesStatus
    {
        get => currentGaugesStatus;
        set => SetStatus(value);
    }

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
        {
            isDuplicate = true;
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        parentStatusDict[GaugesStatus.WorldMap] = GaugesStatus.MainMenu;
        parentStatusDict[GaugesStatus.HeroChooserMenu] = GaugesStatus.WorldMap;
        parentStatusDict[GaugesStatus.Options] = GaugesStatus.MainMenu;
        parentStatusDict[GaugesStatus.Statistics] = GaugesStatus.MainMenu;
        Host!.Graph.KeepAcrossSceneLoads(SceneObject);
    }

    /// <summary>The play buttons are built awake (so they know their instance) but show only in play.</summary>
    protected override void Start()
    {
        if (!isDuplicate && currentGaugesStatus == GaugesStatus.None)
            SetScreen(touchController, false);
    }

    protected override void OnDestroy()
    {
        if (!isDuplicate && Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        PauseWhenFocusIsLost();
        var input = GameManager.Instance?.PlayerInput;
        if (input is null)
            return;
        var presses = Host!.Input;
        switch (currentGaugesStatus)
        {
            case GaugesStatus.InGame:
                if (presses.TakePress(input, ControllerActions.UI_MENU))
                    ToggleMenu();
                break;
            case GaugesStatus.InGameMenu:
                if (presses.TakePress(input, ControllerActions.UI_CANCEL) || presses.TakePress(input, ControllerActions.UI_MENU))
                    ToggleMenu();
                break;
            // On the main menu the cancel belongs to quitting, and there is nothing to go back to;
            // the hero chooser takes its own cancel (it first un-confirms a confirmed hero).
            case GaugesStatus.ScorePanel or GaugesStatus.MainMenu or GaugesStatus.HeroChooserMenu:
                break;
            default:
                if (presses.TakePress(input, ControllerActions.UI_CANCEL))
                    Back();
                break;
        }
    }

    /// <summary>
    /// A player who switches away must not come back to a lost level. The loss is remembered until
    /// the menu may open (a level-up or dialog ends with the window still in the background) and
    /// forgotten once the window has the focus again.
    /// </summary>
    private void PauseWhenFocusIsLost()
    {
        var focused = Host!.Input.State.WindowFocused;
        if (focused)
            pauseForFocusLoss = false;
        else if (wasFocused)
            pauseForFocusLoss = true;
        wasFocused = focused;
        if (pauseForFocusLoss && MayPauseNow())
        {
            pauseForFocusLoss = false;
            GaugesStatus = GaugesStatus.InGameMenu;
        }
    }

    private bool MayPauseNow() =>
        currentGaugesStatus == GaugesStatus.InGame
        && !InGameMenuLocked
        && GameManager.Instance is { IsGameOver: false, PlayerInfo.PlayerController.IsLevelingUp: false }
        && Dialogs.PromptDialogController.Instance?.IsShowing != true;

    /// <summary>To the parent screen, or back to the previous one when there is no parent.</summary>
    public void Back()
    {
        var parent = GetParentGaugesStatus();
        GaugesStatus = parent == GaugesStatus.None ? previousGaugesStatus : parent;
    }

    public void ToggleMenu()
    {
        if (InGameMenuLocked)
            return;
        GaugesStatus = currentGaugesStatus == GaugesStatus.InGameMenu ? GaugesStatus.InGame : GaugesStatus.InGameMenu;
    }

    /// <summary>Hands the gauges the current hero record and its portrait, and returns them.</summary>
    public PlayerGaugesController? GetPlayerGaugesController()
    {
        var gauges = FindPlayerGaugesController();
        if (gauges is null)
            return null;
        var info = GameManager.Instance?.PlayerInfo;
        gauges.PlayerInfo = info;
        if (info is not null)
        {
            foreach (var portrait in playerPortraits)
            {
                if (portrait.playableCharacter != info.PlayableCharacter)
                    continue;
                info.PlayerPortrait = portrait.portraitImage;
                gauges.SetPortrait(portrait.portraitImage);
                break;
            }
        }
        return gauges;
    }

    /// <summary>Shows the gauge part of the HUD that the level-up panel hides while it is up.</summary>
    public void ShowStatsPanelGauge() => GetPlayerGaugesController()?.ShowGauge();

    /// <summary>Shows the HUD gauges exactly when there is a current hero record.</summary>
    public void ResetPlayerGauge() => playerGauges?.SetActive(GameManager.Instance?.PlayerInfo is not null);

    private PlayerGaugesController? FindPlayerGaugesController() =>
        playerGaugesController ??= SceneObject.GetComponentInChildren<PlayerGaugesController>(includeInactive: true);

    public GaugesStatus GetParentGaugesStatus()
    {
        if (!parentStatusDict.TryGetValue(currentGaugesStatus, out var parent))
            return GaugesStatus.None;
        return parent == GaugesStatus.MainMenu && IsInGame ? GaugesStatus.InGameMenu : parent;
    }

    internal static void ResetStatics() => Instance = null;

    private void SetStatus(GaugesStatus value)
    {
        SetScreen(mainMenu, false);
        SetScreen(worldMap, false);
        SetScreen(heroChooserMenu, false);
        SetScreen(inGameMenu, false);
        SetScreen(options, false);
        SetScreen(playerGauges, false);
        SetScreen(scorePanel, false);
        SetScreen(market, false);
        SetScreen(statistics, false);

        var hero = GameManager.Instance?.PlayerInfo?.PlayerController;
        if (value == GaugesStatus.InGame)
        {
            Audio.SoundTrackManager.Instance?.SendToForeground();
            hero?.IsInputEnabled.SetState(true, CallReason.Menu);
            SetScreen(touchController, true);
            SetScreen(pauseButton, true);
            SetScreen(playerGauges, true);
        }
        else
        {
            hero?.IsInputEnabled.SetState(false, CallReason.Menu);
            Audio.SoundTrackManager.Instance?.SendToBackground();
            switch (value)
            {
                case GaugesStatus.MainMenu:
                    SetScreen(mainMenu, true);
                    SetScreen(pauseButton, false);
                    // First the panel, which gives back what it hid; then the buttons go.
                    FindPlayerGaugesController()?.statsPanelController?.CancelRequest();
                    if (TouchItemStateController.Instance is { } touch)
                    {
                        touch.ResetToDefaults();
                        SetScreen(touch.SceneObject, false);
                    }
                    break;
                case GaugesStatus.WorldMap:
                    SetScreen(worldMap, true);
                    SetScreen(touchController, false);
                    SetScreen(pauseButton, false);
                    break;
                case GaugesStatus.HeroChooserMenu:
                    SetScreen(heroChooserMenu, true);
                    SetScreen(pauseButton, false);
                    break;
                case GaugesStatus.Options:
                    SetScreen(options, true);
                    break;
                case GaugesStatus.InGameMenu:
                    SetScreen(inGameMenu, true);
                    SetScreen(touchController, false);
                    SetScreen(pauseButton, false);
                    break;
                case GaugesStatus.ScorePanel:
                    SetScreen(scorePanel, true);
                    SetScreen(touchController, false);
                    SetScreen(pauseButton, false);
                    break;
                case GaugesStatus.Market:
                    SetScreen(market, true);
                    SetScreen(touchController, false);
                    break;
                case GaugesStatus.Statistics:
                    SetScreen(statistics, true);
                    SetScreen(touchController, false);
                    SetScreen(pauseButton, false);
                    break;
            }
        }

        previousGaugesStatus = currentGaugesStatus;
        currentGaugesStatus = value;
        StatusChanged?.Invoke(value);
    }

    private static void SetScreen(SceneObject? screen, bool visible)
    {
        if (screen is not null && !screen.IsDestroyed)
            screen.SetActive(visible);
    }
}
