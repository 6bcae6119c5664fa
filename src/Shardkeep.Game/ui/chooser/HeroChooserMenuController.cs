using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>
/// The hero chooser screen: it brings up the carousel, and once the player has confirmed an
/// unlocked hero it hands that hero (with its record from level 2 on) to the game and fades into a
/// new game. A cancel un-confirms a confirmed hero, or else goes back to the world map.
/// </summary>
public sealed class HeroChooserMenuController : CustomBehaviour, IHeroChooserMenuController
{
    /// <summary>Seconds of the fade out and in around the start of the game.</summary>
    public const float START_FADE_DURATION = 2f;

    public HeroSwitcherSystemController? switcherSystem;
    public HeroInfoPanelController? heroInfoPanel;
    public UiButton? marketButton;
    public UiButton? backButton;
    public UiButton? leftArrowButton;
    public UiButton? rightArrowButton;

    private readonly List<UiButton> buttons = [];
    private bool buttonsHaveKeys;
    private int selectedSwitcherCount;
    private bool firstPlayerCame;
    private bool firstUpdate = true;
    private bool gameStarted;

    public bool GameStarted => gameStarted;

    /// <summary>Down gave the keys and pad to the buttons (start, reset, market, back); up or cancel gives them back.</summary>
    public bool ButtonsHaveKeys => buttonsHaveKeys;

    protected override void Awake()
    {
        switcherSystem?.MainController = this;
        marketButton?.Pressed += OnMarketTapped;
        backButton?.Pressed += OnBackTapped;
        leftArrowButton?.Pressed += () => OnArrowTapped(-1);
        rightArrowButton?.Pressed += () => OnArrowTapped(1);
        heroInfoPanel?.startButton?.Pressed += OnStartTapped;
        foreach (var button in (ReadOnlySpan<UiButton?>)[heroInfoPanel?.startButton, heroInfoPanel?.newCharacterButton, marketButton, backButton])
        {
            if (button is not null)
                buttons.Add(button);
        }
    }

    protected override void OnEnable()
    {
        selectedSwitcherCount = 0;
        firstPlayerCame = false;
        firstUpdate = true;
        gameStarted = false;
        GiveKeysToButtons(false);
        switcherSystem?.PlayerIndexSet = false;
        // The market comes with its own screen; without one there is nothing to open.
        marketButton?.SceneObject.SetActive(ScreenGaugesController.Instance?.market is not null);
    }

    protected override void Update()
    {
        if (switcherSystem is not { } switcher || GameManager.Instance?.PlayerInput is not { } player)
            return;
        if (gameStarted)
        {
            // The fade into the game has begun: a cancel must not take the confirmed hero back.
            Host!.Input.TakePress(player, ControllerActions.UI_CANCEL);
            return;
        }
        if (firstUpdate)
        {
            firstUpdate = false;
            if (!switcher.PlayerIndexSet)
                switcher.PlayerIndexSet = true;
        }
        if (buttonsHaveKeys)
        {
            if (Host!.Input.TakePress(player, ControllerActions.UI_CANCEL) || Host.Input.TakePress(player, ControllerActions.UI_UP))
                GiveKeysToButtons(false);
            else if (switcher.PlayerReady)
                StartGame();
            return;
        }
        // Back works before any other input too.
        if (Host!.Input.TakePress(player, ControllerActions.UI_CANCEL))
        {
            if (switcher.PlayerReady)
                switcher.PlayerReady = false;
            else
                OnBackTapped();
            return;
        }
        if (switcher.PlayerIndexSet && !switcher.PlayerReady && Host.Input.TakePress(player, ControllerActions.UI_DOWN))
        {
            PlayerCame();
            GiveKeysToButtons(true);
            return;
        }
        var ok = player.GetButtonDown(ControllerActions.UI_OK);
        if (!firstPlayerCame)
        {
            if (!ok && !player.GetButton(ControllerActions.UI_LEFT) && !player.GetButton(ControllerActions.UI_RIGHT))
                return;
            PlayerCame();
        }
        var shownNow = false;
        if (ok && !switcher.PlayerIndexSet)
        {
            switcher.PlayerIndexSet = true;
            shownNow = true;
        }
        // A hidden switcher would count as ready: only a confirmed hero starts the game.
        if (selectedSwitcherCount > 0 && !shownNow && switcher.PlayerIndexSet && switcher.IsReadyForStart)
            StartGame();
    }

    /// <summary>A click on the front figure: confirm it when it may be chosen.</summary>
    public void OnHeroSelected(PlayableCharacter playableCharacter) => Confirm(playableCharacter, withSound: true);

    /// <summary>The start button, which clicks by itself.</summary>
    public void OnStartTapped()
    {
        if (switcherSystem?.SelectedHeroInfo is { } front)
            Confirm(front.playableCharacter, withSound: false);
    }

    private void Confirm(PlayableCharacter playableCharacter, bool withSound)
    {
        if (gameStarted || switcherSystem is not { } switcher || switcher.SelectedHeroInfo?.playableCharacter != playableCharacter)
            return;
        PlayerCame();
        switcher.TryConfirm(withSound);
    }

    public void OnArrowTapped(int direction)
    {
        if (gameStarted || switcherSystem is not { PlayerIndexSet: true, PlayerReady: false } switcher)
            return;
        PlayerCame();
        switcher.RotateSelector(direction);
    }

    public void OnMarketTapped()
    {
        if (!gameStarted && ScreenGaugesController.Instance is { market: not null } screens)
            screens.GaugesStatus = GaugesStatus.Market;
    }

    /// <summary>Back to the world map, the chooser's parent screen.</summary>
    public void OnBackTapped()
    {
        if (!gameStarted)
            ScreenGaugesController.Instance?.Back();
    }

    /// <summary>
    /// The buttons are for the mouse alone while the keys turn the platform; given the keys they
    /// can be focused, the focus goes to the first usable one and the platform stands still.
    /// </summary>
    private void GiveKeysToButtons(bool give)
    {
        buttonsHaveKeys = give;
        switcherSystem?.InputPaused = give;
        foreach (var button in buttons)
            button.PointerOnly = !give;
        if (!give || Host is not { } host)
            return;
        foreach (var button in buttons)
        {
            if (button.Interactable && button.SceneObject.ActiveInHierarchy)
            {
                host.Ui.SetFocus(button);
                return;
            }
        }
    }

    private void PlayerCame()
    {
        selectedSwitcherCount = 1;
        firstPlayerCame = true;
    }

    /// <summary>The player info for the front hero: its record goes along only from level 2 on.</summary>
    public PlayerInfo PreparePlayerInfo()
    {
        var hero = switcherSystem?.SelectedHeroInfo?.playableCharacter ?? PlayableCharacter.Knight;
        var record = heroInfoPanel?.FindRecord(hero);
        return new PlayerInfo
        {
            PlayableCharacter = hero,
            HeroSaveDataInfo = record is { Level: >= 2 } ? record : null,
        };
    }

    private void StartGame()
    {
        if (GameManager.Instance is not { } game || ScreenGaugesController.Instance is not { } screens)
            return;
        game.PlayerInfo = PreparePlayerInfo();
        gameStarted = true;
        void Begin()
        {
            screens.ResetPlayerGauge();
            screens.GaugesStatus = GaugesStatus.InGame;
            game.NewGame();
        }
        if (FadeScreenEffectController.Instance is { } fade)
            fade.StartFadeOutFadeInSequence(Begin, START_FADE_DURATION, skipFadeOut: false, skipFadeIn: false);
        else
            Begin();
    }
}
