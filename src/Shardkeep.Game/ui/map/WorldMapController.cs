using System.Collections;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Map;

/// <summary>
/// The world map, one isle per world. Opened from the main menu it picks an unlocked world for a
/// new game (the hero chooser follows). Shown between levels after a world's last level, it plays
/// the unlock of the world just entered, saves it, and offers the market and a continue button
/// that loads the new world's first level.
/// </summary>
public sealed class WorldMapController : CustomBehaviour
{
    public const float FADE_IN_SECONDS = 1f;
    public const float UNLOCK_DELAY_SECONDS = 1f;
    public const float UNLOCKED_PAUSE_SECONDS = 2f;
    public const float CONTINUE_FADE_SECONDS = 1f;

    public List<WorldMapIsleController> isleControllerList = [];
    public UiButton? marketButton;
    public UiButton? continueButton;
    public UiButton? backButton;
    public UiLabel? explanationText;

    /// <summary>Tells what the focused isle is: its name, or that it is still locked.</summary>
    public UiLabel? focusedIsleText;

    /// <summary>
    /// Holds the market and continue buttons. While a world is entered every input map is off, so
    /// the group is modal and works through the block: the buttons are all the map offers then.
    /// </summary>
    public UiGroup? entryButtonsGroup;

    public Color isleUnlockedColor = Color.White;
    public Color isleLockedColor = Color.White;
    public Color isleRibbonUnlockedColor = Color.White;
    public Color isleRibbonLockedColor = Color.White;
    public Color opaqueWhite = new(1, 1, 1, 1);
    public Color transparentBlack = new(0, 0, 0, 0);

    private bool canSelectWorld;
    private bool isMarketUiOpen;
    private bool isInitialized;
    private bool isContinuing;
    private bool isNavigationHooked;
    private TaskHandle? unlockTask;
    private Action<UiSelectable>? onNavigated;
    private Action<UiSelectable?>? onFocusChanged;

    public static WorldMapController? Instance { get; private set; }

    public bool CanSelectWorld => canSelectWorld;
    public bool IsMarketUiOpen => isMarketUiOpen;
    public bool IsInitialized => isInitialized;

    protected override void Awake()
    {
        if (Instance is null || Instance.SceneObject.IsDestroyed)
            Instance = this;
        marketButton?.Pressed += OnMarketButtonTapped;
        continueButton?.Pressed += OnContinueButtonTapped;
        backButton?.Pressed += OnBackButtonTapped;
        onNavigated = OnNavigated;
        onFocusChanged = OnFocusChanged;
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        CollectLockStates();
        isInitialized = true;
        // The first showing came before the isles knew their worlds.
        if (canSelectWorld)
            FocusFirstUnlockedIsle();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    protected override void OnEnable()
    {
        HookNavigation(true);
        isContinuing = false;
        if (isInitialized)
            CollectLockStates();
        if (isMarketUiOpen)
        {
            // Back from the market: the buttons stay as they were, and play waits for continue again.
            GameManager.Instance?.PlayerInput.DisableAllMaps();
            FocusContinue();
            return;
        }
        foreach (var isle in isleControllerList)
        {
            if (isle.IsInitialized)
                isle.IsMarked = false;
        }
        if (LevelManager.Instance is { IsWorldChanged: true } levels)
            BeginWorldEntry(levels);
        else
            BeginWorldSelection();
    }

    protected override void OnDisable()
    {
        HookNavigation(false);
        if (isMarketUiOpen)
            return;
        StopTask(unlockTask);
        unlockTask = null;
    }

    /// <summary>A new world has just been entered: play stops while its isle unlocks.</summary>
    private void BeginWorldEntry(LevelManager levels)
    {
        levels.IsWorldChanged = false;
        GameManager.Instance?.PlayerInput.DisableAllMaps();
        SetShown(explanationText, false);
        SetShown(focusedIsleText, false);
        canSelectWorld = false;
        SetShown(backButton, false);
        SetMarketAndContinueButtonsVisible(true);
        SetMarketAndContinueButtonsEnabled(false);
        entryButtonsGroup?.Modal = true;
        if (FadeScreenEffectController.Instance is { } fade)
            fade.FadeInScreen(StartUnlock, FADE_IN_SECONDS);
        else
            StartUnlock();
    }

    private void BeginWorldSelection()
    {
        entryButtonsGroup?.Modal = false;
        SetMarketAndContinueButtonsVisible(false);
        SetMarketAndContinueButtonsEnabled(false);
        SetShown(explanationText, true);
        SetShown(focusedIsleText, true);
        canSelectWorld = true;
        SetShown(backButton, true);
        FocusFirstUnlockedIsle();
    }

    /// <summary>For each world its isle: unlocked or locked at once, with the world's name on its ribbon.</summary>
    public void CollectLockStates()
    {
        if (LevelManager.Instance is not { } levels)
            return;
        var worlds = levels.worldList;
        for (var i = 0; i < worlds.Count && i < isleControllerList.Count; i++)
        {
            var isle = isleControllerList[i];
            isle.SetTitle(worlds[i].name);
            isle.InstantUnlock = true;
            isle.IsLocked = worlds[i].isLocked;
        }
    }

    private void StartUnlock()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        StopTask(unlockTask);
        unlockTask = StartTask(UnlockTask());
    }

    /// <summary>The isle of the world just entered unlocks (once per save), then the buttons wake.</summary>
    public IEnumerator UnlockTask()
    {
        if (LevelManager.Instance is not { } levels || levels.WorldIndex >= isleControllerList.Count)
        {
            SetMarketAndContinueButtonsEnabled(true);
            yield break;
        }
        var isle = isleControllerList[levels.WorldIndex];
        if (!isle.IsLocked)
        {
            isle.IsMarked = true;
            SetMarketAndContinueButtonsEnabled(true);
            unlockTask = null;
            yield break;
        }
        yield return WaitForSecondsTask(UNLOCK_DELAY_SECONDS);
        isle.InstantUnlock = false;
        isle.IsLocked = false;
        levels.CurrentWorld.isLocked = false;
        SaveManager.Save();
        yield return WaitForSecondsTask(UNLOCKED_PAUSE_SECONDS);
        isle.IsMarked = true;
        SetMarketAndContinueButtonsEnabled(true);
        unlockTask = null;
    }

    public void OnWorld1Tapped() => OnAnyWorldTapped(0);
    public void OnWorld2Tapped() => OnAnyWorldTapped(1);
    public void OnWorld3Tapped() => OnAnyWorldTapped(2);
    public void OnWorld4Tapped() => OnAnyWorldTapped(3);
    public void OnWorld5Tapped() => OnAnyWorldTapped(4);

    /// <summary>An unlocked isle picks its world for the new game; a locked one only says so.</summary>
    public void OnAnyWorldTapped(int worldIndex)
    {
        if (!canSelectWorld || worldIndex < 0 || worldIndex >= isleControllerList.Count)
            return;
        if (isleControllerList[worldIndex].IsLocked)
        {
            isleControllerList[worldIndex].ShakePadlock();
            Audio.SoundFxManager.Instance?.PlayUiInventorySlotTouchError();
            return;
        }
        if (LevelManager.Instance is not { } levels || ScreenGaugesController.Instance is not { } screens)
            return;
        Audio.SoundFxManager.Instance?.PlayUiSelect();
        levels.SelectedWorldIndex = worldIndex;
        if (DevelopmentStart.Hero is { } hero)
        {
            StartWithDevelopmentHero(screens, hero);
            return;
        }
        screens.GaugesStatus = GaugesStatus.HeroChooserMenu;
    }

    /// <summary>A hero given on the command line plays the game that Start begins: no chooser.</summary>
    private void StartWithDevelopmentHero(ScreenGaugesController screens, PlayableCharacter hero)
    {
        if (GameManager.Instance is not { } game)
            return;
        canSelectWorld = false;
        game.PlayerInfo = new PlayerInfo { PlayableCharacter = hero };
        void Begin()
        {
            screens.ResetPlayerGauge();
            screens.GaugesStatus = GaugesStatus.InGame;
            game.NewGame();
        }
        if (FadeScreenEffectController.Instance is { } fade)
            fade.StartFadeOutFadeInSequence(Begin, Chooser.HeroChooserMenuController.START_FADE_DURATION, skipFadeOut: false, skipFadeIn: false);
        else
            Begin();
    }

    public void OnBackButtonTapped() => ScreenGaugesController.Instance?.Back();

    /// <summary>
    /// The market over the map. It needs the input that the world entry holds back, and takes it
    /// only while it is open; coming back shows the map as it was, with no second unlock.
    /// </summary>
    public void OnMarketButtonTapped()
    {
        if (ScreenGaugesController.Instance is not { } screens || screens.market is null)
            return;
        isMarketUiOpen = true;
        GameManager.Instance?.PlayerInput.EnableAllMaps();
        screens.GaugesStatus = GaugesStatus.Market;
    }

    /// <summary>Out to the new world's first level: play gets its input back under the cover of the fade.</summary>
    public void OnContinueButtonTapped()
    {
        if (isContinuing)
            return;
        isContinuing = true;
        isMarketUiOpen = false;
        // One press starts one level: the buttons rest while the fade runs.
        SetMarketAndContinueButtonsEnabled(false);
        if (FadeScreenEffectController.Instance is { } fade)
            fade.StartFadeOutFadeInSequence(LoadNewWorld, CONTINUE_FADE_SECONDS, skipFadeOut: false, skipFadeIn: false);
        else
            LoadNewWorld();
    }

    private void LoadNewWorld()
    {
        GameManager.Instance?.PlayerInput.EnableAllMaps();
        entryButtonsGroup?.Modal = false;
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.InGame;
        GameManager.Instance?.LoadScene(Level.LevelTemplate);
    }

    public void SetMarketAndContinueButtonsVisible(bool visible)
    {
        SetShown(marketButton, visible && HasMarket);
        SetShown(continueButton, visible);
    }

    public void SetMarketAndContinueButtonsEnabled(bool enabled)
    {
        marketButton?.Interactable = enabled && HasMarket;
        continueButton?.Interactable = enabled;
        if (enabled)
            FocusContinue();
    }

    /// <summary>The market button waits for a market to go to.</summary>
    private static bool HasMarket => ScreenGaugesController.Instance?.market is not null;

    private void FocusContinue()
    {
        if (continueButton is { Interactable: true } && Host is { } host)
            host.Ui.SetFocus(continueButton);
    }

    private void FocusFirstUnlockedIsle()
    {
        if (Host is not { } host)
            return;
        foreach (var isle in isleControllerList)
        {
            if (isle.IsLocked || isle.Button is not { } button)
                continue;
            host.Ui.SetFocus(button);
            OnFocusChanged(button);
            return;
        }
    }

    private void HookNavigation(bool hook)
    {
        if (Host is not { } host || hook == isNavigationHooked)
            return;
        isNavigationHooked = hook;
        if (hook)
        {
            host.Ui.Navigated += onNavigated;
            host.Ui.FocusChanged += onFocusChanged;
        }
        else
        {
            host.Ui.Navigated -= onNavigated;
            host.Ui.FocusChanged -= onFocusChanged;
        }
    }

    private void OnNavigated(UiSelectable selectable) => Audio.SoundFxManager.Instance?.PlayUiNavigate();

    /// <summary>Names the focused isle, and says so when it is still locked.</summary>
    private void OnFocusChanged(UiSelectable? selectable)
    {
        if (focusedIsleText is null)
            return;
        foreach (var isle in isleControllerList)
        {
            if (isle.Button != selectable)
                continue;
            focusedIsleText.Text = isle.IsLocked ? isle.Title + LOCKED_SUFFIX : isle.Title;
            focusedIsleText.Color = isle.IsLocked ? GameColors.Silver : isleRibbonUnlockedColor;
            return;
        }
        focusedIsleText.Text = "";
    }

    public const string LOCKED_SUFFIX = " - locked: finish the world before it";

    private static void SetShown(Engine.Core.Component? part, bool shown)
    {
        if (part is not null && !part.SceneObject.IsDestroyed)
            part.SceneObject.SetActive(shown);
    }
}
