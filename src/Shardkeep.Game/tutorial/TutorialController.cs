/*
 * Drives a chain of prompts in which each step method starts WaitForClick as a task and the action
 * run after the click schedules the next step. A scene load arms the chain, StartTutorial hooks
 * the hero, slots, spawner and gauges, and Clear undoes all of that on every way out. Steps share
 * okButtonClicked, which keys, clicks and slot callbacks set and WaitForClick consumes, and
 * tutorialState, which decides whose events count and which veils join the list. Update swallows
 * the keys of controls not yet taught, LateUpdate keeps the hands on their targets, and a level-up
 * suspends the checks until it ends.
 */
using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.World.Transfer;

namespace Shardkeep.Game.Tutorial;

/// <summary>
/// The walk-through of the game's first level: each step stops the game with a prompt, points a
/// hand at the control to use, keeps the controls not taught yet behind veils (their keys too),
/// and goes on when the player does what it asks, with a key, a pad button or a click alike.
/// It ends played after its last prompt or a skip, and unplayed at a game over, so it comes again.
/// </summary>
public sealed class TutorialController : CustomBehaviour
{
    /// <summary>
    /// The state is not a plain counter: the chain drops back to Delay between several steps, and
    /// event handlers compare it to decide whether a jump landing, a slot choice or a soul belongs
    /// to the step in progress.
    /// </summary>
    public enum TutorialState
    {
        /// <summary>
        /// Set before the first prompt and again between steps, so callbacks of the step just done
        /// no longer match.
        /// </summary>
        Delay = 0,
        Jump = 1,
        Attack = 2,
        WeaponSlotSelect = 3,
        Throw = 4,
        GenericSlotSelect = 5,
        KillEnemyCollectSoul = 6,
        SpecialPower = 7,
        SpecialAttack = 8,
        SpecialThrow = 9,
        KillEnemyCollectSoulSecond = 10,
        FeedLightStone = 11,
        /// <summary>
        /// Reached at the reaper prompt already, with two more prompts to come; isActive, not this
        /// value, tells whether the walk-through is still running.
        /// </summary>
        Finished = 12,
    }

    public const string JUMP_TEXT = "Tap Jump Button.";
    public const string ATTACK_TEXT = "Tap Attack Button.";
    public const string FREE_ITEMS_TEXT = "We have given some free items to you for Tutorial only.\n\nThose items will be removed after Tutorial ends.";
    public const string WEAPON_SLOT_TEXT = "Tap Weapon Slot.";
    public const string THROW_TEXT = "Tap Throw Button.";
    public const string ITEM_SLOT_TEXT = "Tap Item Slot.\n(Invulnerability Orb)";
    public const string KILL_ENEMIES_TEXT = "Kill Enemies and Collect Souls.";
    public const string SPECIAL_POWER_TEXT = "Tap Special Power Button.";
    public const string SPECIAL_ATTACK_TEXT = "Tap Primary Special Attack Button.";
    public const string SPECIAL_THROW_TEXT = "Tap Secondary Special Attack Button.";
    public const string FEED_TEXT = "Now.. Feed the Crystal.";
    public const string FEED_WITH_HEALTH_TEXT = "If you have no souls left, you can tap again to feed the Crystal with your health.";
    public const string REAPER_TEXT = "When timer reaches zero, Reaper gets spawned! You must fill the Crystal before time runs out.";
    public const string CORRUPTION_TEXT = "If one of the Crystals in the level gets totally corrupted, game will be over.";
    public const string FINISHED_TEXT = "Congratulations... Now.. You are ready to fight! \n\nYou can turn on Tutorial again via Options menu.";

    /// <summary>--screen tutorial: the first level with the walk-through, in a throwaway data folder.</summary>
    public const string SCREEN_NAME = "tutorial";

    /// <summary>Game seconds from the level's load to the first prompt.</summary>
    public const float START_DELAY = 1.5f;
    /// <summary>
    /// Play time given after the attack, the throw and the item use, so their effect is seen before
    /// the next prompt freezes the game.
    /// </summary>
    public const float STEP_DELAY = 1f;
    /// <summary>
    /// Gap between prompts that are only read and closed with OK.
    /// </summary>
    public const float SHORT_DELAY = 0.1f;
    /// <summary>
    /// Gap between using the special power and the prompt for the special attack.
    /// </summary>
    public const float POWER_DELAY = 0.5f;
    /// <summary>
    /// Follows the special attack and also the special throw, each of which gets this longer
    /// stretch of play.
    /// </summary>
    public const float SPECIAL_THROW_DELAY = 2f;

    /// <summary>How far above an enemy's picture its arrow floats, in picture heights.</summary>
    public const float ARROW_HEIGHT_FACTOR = 1.5f;

    /// <summary>Units above a soul for its arrow.</summary>
    public const float SOUL_ARROW_HEIGHT = 1.5f;

    /// <summary>Pixels the hands bob by, every half a real second.</summary>
    public const int HAND_BOB = 2;

    public const string SKIP_TEXT = "Skip";

    public UiLabel? tutorialText;

    /// <summary>Under the prompt: the keys and pad buttons of the action it asks for.</summary>
    public UiLabel? keyText;

    /// <summary>A small hand beside the key line, pointing at it.</summary>
    public UiImage? keyHand;
    public UiRect? promptPanel;
    public ObjectTemplate? arrow;
    public ObjectTemplate? redArrow;
    public UiImage? clickHand;
    public UiImage? clickHandClone;
    public Sprite? handDownSprite;
    public Sprite? handUpSprite;
    public UiRect? reaperCounter;
    public SceneObject? moveButtonsDisablerPanel;
    /// <summary>
    /// Looked up through TryGetValue everywhere here, so a control without a veil is simply
    /// skipped.
    /// </summary>
    public readonly Dictionary<TutorialControl, TouchRegionDisabler> disablers = [];

    /// <summary>The walk-through's own jump button: play has none on screen.</summary>
    public UiButton? jumpButton;
    public UiButton? attackButton;
    public UiButton? throwButton;
    public UiButton? specialPowerButton;
    public UiButton? healLightStoneButton;
    public UiButton? skipButton;
    public UiLabel? skipLabel;
    public UiButton? okButton;
    public UiLabel? okLabel;
    public SceneObject? lightStone;
    /// <summary>
    /// Every arrow and soul marker placed so far; DestroyArrows empties it.
    /// </summary>
    public readonly List<SceneObject> arrowList = [];
    /// <summary>
    /// Copy of the gauges' slot controllers, filled in StartTutorial. A non-empty list also tells
    /// Clear that the slots were put into their tutorial state and must be taken out of it.
    /// </summary>
    public readonly List<GaugeInventorySlotItemController> slotItemControllers = [];
    /// <summary>
    /// Veils that prompts raise and lower together. ButtonDisabler only adds to it, so the set
    /// grows step by step until Clear empties it.
    /// </summary>
    public readonly List<TouchRegionDisabler> disablerButtons = [];
    /// <summary>
    /// Children that a level-up switched off, kept so that just those come back at its end.
    /// </summary>
    public readonly List<SceneObject> tutorialActiveObjects = [];
    public TutorialState tutorialState = TutorialState.Finished;
    /// <summary>
    /// The latest enemy spawned while listening, and the only one whose SoulSpawned is subscribed;
    /// ForgetEnemy must run before it is replaced.
    /// </summary>
    public EnemyControllerBase? enemyControl;
    /// <summary>
    /// The single signal that closes a prompt. The OK button, the OK key, the asked action and the
    /// slot callbacks all set it; WaitForClick resets it as it closes.
    /// </summary>
    public bool okButtonClicked;

    /// <summary>
    /// The handlers and checks are built once in the constructor, so subscribing, unsubscribing and
    /// the comparison in Clear use the same delegates, and prompts need no new ones for their key
    /// checks.
    /// </summary>
    private readonly Action<string> onSceneLoaded;
    private readonly Action onGameOver;
    private readonly Action<EnemyControllerBase> onEnemySpawned;
    private readonly Action<BigReaperController> onReaperSpawned;
    private readonly Action<TransferDeadParticleEffectController> onSoulSpawned;
    private readonly Action<GaugesStatus> onStatusChanged;
    private readonly Action onGrounded;
    private readonly Action<GaugeInventorySlotItemController> onWeaponItemSelected;
    private readonly Action<GaugeInventorySlotItemController> onGenericItemSelected;
    private readonly Func<bool> jumpPressed;
    private readonly Func<bool> attackPressed;
    private readonly Func<bool> throwPressed;
    private readonly Func<bool> specialPowerPressed;
    private readonly Func<bool> specialAttackPressed;
    private readonly Func<bool> healPressed;
    private readonly Func<bool> weaponSlotChosenByKey;
    private readonly Func<bool> genericSlotChosenByKey;

    /// <summary>
    /// Set by StartTutorial and null again after Clear; the waits and key checks test it because
    /// the hero can go away during a step.
    /// </summary>
    private PlayerController? hero;
    private GiantDemonController? giantDemon;
    private EnemySpawnManager? spawner;
    /// <summary>
    /// Mirrors whether onEnemySpawned is subscribed, so repeated calls to ListenToEnemies neither
    /// double nor drop a subscription.
    /// </summary>
    private bool isListeningToEnemies;
    private bool isListeningToReaper;
    private bool isActive;
    /// <summary>
    /// True during a level-up: prompts neither open nor close, souls are not checked and no key is
    /// taken or blocked.
    /// </summary>
    private bool areChecksSuspended;
    /// <summary>
    /// True from ShowMessage until the prompt closes with no successor; the soul wait holds while
    /// it is set.
    /// </summary>
    private bool isPromptShowing;
    /// <summary>
    /// Whether the level-up interrupted a prompt, which decides if the game is frozen again
    /// afterwards.
    /// </summary>
    private bool promptShowingAtLevelUp;
    private bool wasSkipShownAtPause;
    private bool wasHandShownAtPause;
    private bool isPaused;
    private UiRect? handTarget;
    private UiRect? handCloneTarget;
    /// <summary>
    /// The control the current prompt asks for, or null; ButtonDisabler leaves its veil down so the
    /// player can do what the text says.
    /// </summary>
    private TutorialControl? askedControl;

    public TutorialController()
    {
        onSceneLoaded = OnSceneLoaded;
        onGameOver = OnGameOver;
        onEnemySpawned = OnEnemySpawned;
        onReaperSpawned = OnReaperSpawned;
        onSoulSpawned = OnSoulSpawned;
        onStatusChanged = OnStatusChanged;
        onGrounded = OnGroundAction;
        onWeaponItemSelected = OnWeaponItemSelected;
        onGenericItemSelected = OnGenericItemSelected;
        jumpPressed = OnJumpPressed;
        attackPressed = () => IsDown(ControllerActions.ATTACK);
        throwPressed = () => IsDown(ControllerActions.THROW);
        specialPowerPressed = () => IsDown(ControllerActions.SPECIAL_POWER);
        // An attack press counts only while IsSpecialPowerCooledDown is false on the hero; with no
        // hero the pattern fails and the press does not close the prompt.
        specialAttackPressed = () => IsDown(ControllerActions.ATTACK) && hero is { IsSpecialPowerCooledDown: false };
        healPressed = () => IsDown(ControllerActions.HEAL_LIGHT_STONE);
        weaponSlotChosenByKey = () => ChooseSlotByKey<WeaponInventoryItem>();
        genericSlotChosenByKey = () => ChooseSlotByKey<GenericInventoryItem>();
    }

    /// <summary>
    /// Set by the first live controller in Awake and cleared by that same one in OnDestroy.
    /// </summary>
    public static TutorialController? instance { get; private set; }

    /// <summary>From the first level's load until the walk-through ends; the autoplayer skips it then.</summary>
    public bool IsActive => isActive;

    /// <summary>The skip button is up: its key or pad button ends the walk-through.</summary>
    public bool IsSkipShown => isActive && skipButton is { SceneObject.ActiveInHierarchy: true };

    /// <summary>A prompt stands the game still and waits.</summary>
    public bool IsPromptShowing => isPromptShowing;

    public string PromptText => tutorialText?.Text ?? "";

    /// <summary>
    /// Reads the label's own active flag, so a line hidden by SetKeyLine gives an empty string even
    /// if old text remains.
    /// </summary>
    public string KeyLine => keyText is { SceneObject.ActiveSelf: true } key ? key.Text : "";

    /// <summary>
    /// Needs the whole parent chain active, so the OK key does nothing while the panel around the
    /// button is hidden.
    /// </summary>
    public bool IsOkShown => okButton is { SceneObject.ActiveInHierarchy: true };

    public bool IsHandShown => clickHand is { SceneObject.ActiveInHierarchy: true };

    /// <summary>What the hand points at now (null when hidden).</summary>
    public UiRect? HandTarget => IsHandShown ? handTarget : null;

    public UiRect? HandCloneTarget => clickHandClone is { SceneObject.ActiveInHierarchy: true } ? handCloneTarget : null;

    protected override void Awake()
    {
        // A second controller backs off before subscribing to anything; one whose scene object is
        // destroyed may be replaced.
        if (instance is not null && !instance.SceneObject.IsDestroyed)
            return;
        instance = this;
        Host!.Scenes.SceneLoaded += onSceneLoaded;
        if (GamePlayObserver.Instance is { } observer)
            observer.IsTutorialAvailable = true;
        // The prompt, hands and veils stay hidden until OnSceneLoaded and StartTutorial find that
        // the walk-through is due.
        HideAllChildren();
    }

    protected override void OnDestroy()
    {
        // A duplicate that backed off in Awake never subscribed, and must not clear the live
        // controller's instance or flag.
        if (instance != this)
            return;
        instance = null;
        Host?.Scenes.SceneLoaded -= onSceneLoaded;
        if (GamePlayObserver.Instance is { } observer)
            observer.IsTutorialAvailable = false;
    }

    /// <summary>Set from the game's options: the walk-through counts as played from the start.</summary>
    public static bool StartsPlayed { get; set; }

    /// <summary>
    /// Statics outlive the object, so both are put back to their starting values here.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        StartsPlayed = false;
    }

    protected override void Update()
    {
        // During a level-up no press is taken or consumed here, since the prompt and its veils are
        // hidden then.
        if (!isActive || areChecksSuspended)
            return;
        if (GameManager.Instance?.PlayerInput is not { } player)
            return;
        var input = Host!.Input;
        // The skip works from its bound key and pad button as well as by its button.
        if (IsSkipShown && input.TakePress(player, ControllerActions.SKIP_TUTORIAL))
        {
            // Clear runs inside this call and resets the state, so the rest of the frame's checks
            // are left out.
            OnSkipButton();
            return;
        }
        // TakePress runs only while OK is up. The slot prompts hide OK and use the same action in
        // ChooseSlotByKey, so this check does not take their press first.
        if (IsOkShown && input.TakePress(player, ControllerActions.UI_OK))
            okButtonClicked = true;
        // Runs after skip and OK have had their turn.
        BlockUntaughtKeys(input, player);
    }

    protected override void LateUpdate()
    {
        if (!isActive)
            return;
        // Unscaled time keeps the hands moving while a prompt holds TimeScale at 0. The doubled
        // time is cut to whole half seconds: 0.3 s gives 0 and no offset, 0.7 s gives 1 and
        // HAND_BOB, 1.2 s gives 2 and no offset again.
        var bob = (int)(Host!.Time.UnscaledTime * 2.0) % 2 == 0 ? 0 : HAND_BOB;
        // Placing them again each frame also lets the hands follow a target that moves.
        PlaceHand(clickHand, handTarget, bob);
        PlaceHand(clickHandClone, handCloneTarget, bob);
    }

    // ---- start ------------------------------------------------------------------------------

    private void OnSceneLoaded(string sceneName)
    {
        if (GamePlayObserver.Instance is { } observer)
            observer.IsTutorialAvailable = true;
        // Must come before the checks below, as any scene load ends a running walk-through,
        // including a reload of the first level, which then arms it afresh if it is still
        // unplayed.
        if (isActive)
            // A level left in the middle of the walk-through (won by other means, or quit) leaves it
            // unplayed, unless the player switched it off in the options meanwhile.
            Clear(IsSwitchedOff);
        // All three must hold: the level scene, an observer that says unplayed, and level index 0.
        // A missing observer or level manager also stops here.
        if (sceneName != nameof(Level.LevelTemplate) || GamePlayObserver.Instance is not { IsTutorialPlayed: false }
            || LevelManager.Instance is not { LevelIndex: 0 })
            return;
        isActive = true;
        tutorialState = TutorialState.Delay;
        // Must run before the four Withhold calls, which act on the buttons it finds.
        FindButtons();
        // Each button stays withheld, keys included, until ShowButton frees it: attack in the
        // attack step, throw in the weapon slot step, special power in the item slot step and heal
        // in the feed step.
        Withhold(attackButton, true);
        Withhold(throwButton, true);
        Withhold(specialPowerButton, true);
        Withhold(healLightStoneButton, true);
        StartDelayed(START_DELAY, StartTutorial);
    }

    private void FindButtons()
    {
        // Without the touch controller the button fields and veil targets keep what they had.
        if (TouchItemStateController.Instance is not { } touch)
            return;
        attackButton = touch.attackButton;
        throwButton = touch.throwButton;
        specialPowerButton = touch.specialPowerButton;
        healLightStoneButton = touch.healLightStoneButton;
        Target(TutorialControl.Jump, jumpButton);
        Target(TutorialControl.Attack, attackButton);
        Target(TutorialControl.Throw, throwButton);
        Target(TutorialControl.SpecialPower, specialPowerButton);
        Target(TutorialControl.HealLightStone, healLightStoneButton);
        // The pause button may be inactive at load, hence the search through inactive children.
        Target(TutorialControl.Pause, ScreenGaugesController.Instance?.pauseButton?.GetComponentInChildren<UiButton>(includeInactive: true));
    }

    private void Target(TutorialControl control, UiSelectable? target)
    {
        if (!disablers.TryGetValue(control, out var disabler))
            return;
        // Targets of an earlier run are dropped first, and a null target leaves the veil with
        // nothing to cover, so it neither draws nor takes clicks.
        disabler.targets.Clear();
        if (target is not null)
            disabler.targets.Add(target);
    }

    private void StartTutorial()
    {
        hero = GameManager.Instance?.PlayerInfo?.PlayerController;
        // Without a hero or its gauges no step could work; Clear gives the withheld buttons back
        // and leaves the walk-through unplayed.
        if (hero is null || hero.GaugeController is not { } gauges)
        {
            Clear(false);
            return;
        }
        lightStone = Host!.Graph.FindWithTag(GameManager.LIGHT_STONE_TAG);
        reaperCounter = Host.Graph.FindWithTag(GameManager.TIMER_TAG)?.GetComponent<UiRect>();
        GameManager.Instance!.GameOverAction += onGameOver;

        // Clear makes the matching call with false, which takes the slots out of their tutorial
        // state.
        gauges.SetTutorialStatesForInventorySlots(true);
        slotItemControllers.Clear();
        // The slot searches and TargetSlots below read this list, so it has to be filled before
        // them.
        slotItemControllers.AddRange(gauges.gaugeSlotItemControllers);
        foreach (var slot in slotItemControllers)
        {
            slot.WeaponItemSelected = onWeaponItemSelected;
            slot.GenericItemSelected = onGenericItemSelected;
        }
        // The item cannot be used early; ItemSlotStep makes the button interactable again once its
        // prompt is up.
        if (FirstSlotHolding<GenericInventoryItem>() is { touchButton: { } genericButton })
            genericButton.Interactable = false;
        TargetSlots(TutorialControl.WeaponSlot, isWeapon: true);
        TargetSlots(TutorialControl.GenericSlot, isWeapon: false);

        tutorialState = TutorialState.Jump;
        // Raised directly and not put into disablerButtons, so closing a prompt does not lower it;
        // it stays until the children are hidden.
        SetShown(Disabler(TutorialControl.Pause), true);
        SetShown(promptPanel?.SceneObject, true);
        ShowSkip(true);
        StartPrompt(jumpPressed, () =>
        {
            ShowMessage(JUMP_TEXT, ControllerActions.JUMP, TutorialControl.Jump);
            SetOk(false);
            // The veil list is still empty at the first prompt, so ShowMessage raises nothing and
            // this one has to be shown by hand.
            SetShown(Disabler(TutorialControl.WeaponSlot), true);
            SetShown(jumpButton?.SceneObject, true);
            PointHandAt(jumpButton);
        }, null);

        hero.LevelUpStartAction = OnLevelUpStart;
        hero.LevelUpEndAction = OnLevelUpEnd;
        giantDemon = GiantDemonController.Instance;
        // The demon's catch is handled like a game over. Clear removes the handler only if it is
        // still this one.
        giantDemon?.BeforeStartToFollowAction = onGameOver;
        spawner = EnemySpawnManager.Instance;
        ListenToEnemies(true);
        ListenToReaper(true);
        if (ScreenGaugesController.Instance is { } screens)
        {
            // Removing a handler that is not there does nothing, so the pair leaves exactly one
            // subscription.
            screens.StatusChanged -= onStatusChanged;
            screens.StatusChanged += onStatusChanged;
        }
    }

    private void TargetSlots(TutorialControl control, bool isWeapon)
    {
        if (!disablers.TryGetValue(control, out var disabler))
            return;
        disabler.targets.Clear();
        foreach (var slot in slotItemControllers)
        {
            // Goes by item type alone, so a slot whose item has run out is still covered, whereas
            // FirstSlotHolding also asks for a quantity above zero.
            var holdsWeapon = slot.InventorySlot?.InventoryItem is WeaponInventoryItem;
            var holdsGeneric = slot.InventorySlot?.InventoryItem is GenericInventoryItem;
            if ((isWeapon ? holdsWeapon : holdsGeneric) && slot.touchButton is { } button)
                disabler.targets.Add(button);
        }
    }

    // ---- the prompt primitive ---------------------------------------------------------------

    /// <summary>
    /// One prompt: <paramref name="actionBeforeClick"/> once, then every frame until
    /// <see cref="okButtonClicked"/> is set (by OK, or by <paramref name="clickButton"/> seeing the
    /// asked control go down) it waits, also while the game stands still.
    /// </summary>
    public IEnumerator WaitForClick(Func<bool>? clickButton, Action? actionBeforeClick, Action? actionAfterClick)
    {
        // A prompt due during a level-up waits for its end: standing the game still before the
        // level-up's light is down would hold both for good.
        while (areChecksSuspended)
            yield return null;
        actionBeforeClick?.Invoke();
        while (true)
        {
            // A click arriving during a level-up stays in okButtonClicked and closes the prompt
            // after it.
            if (!areChecksSuspended)
            {
                if (okButtonClicked)
                {
                    okButtonClicked = false;
                    // The after-action may open the next prompt at once: then this one leaves it up.
                    isClosingPrompt = true;
                    // Reset just before the after-action, so that only a ShowMessage called from
                    // within it can set the flag.
                    isPromptOpenedWhileClosing = false;
                    actionAfterClick?.Invoke();
                    isClosingPrompt = false;
                    // When the next prompt is already up, lowering the veils or restarting time
                    // here would undo it.
                    if (!isPromptOpenedWhileClosing)
                    {
                        // The after-action has usually moved tutorialState on by now, so this call
                        // lowers the veils and also adds those of the new state. After the attack
                        // prompt the state is Delay, so the attack and throw veils join the list
                        // and rise with the next prompt.
                        ButtonDisabler(false);
                        SetShown(moveButtonsDisablerPanel, false);
                        SetShown(promptPanel?.SceneObject, false);
                        isPromptShowing = false;
                        askedControl = null;
                        // Time runs again only here or in Clear; a delayed next step counts from
                        // this point.
                        Host!.Time.TimeScale = 1f;
                    }
                    yield break;
                }
                // The check only sets the flag, so a key closes the prompt on the following pass,
                // by the same path as OK or a slot callback.
                if (clickButton is not null && clickButton())
                    okButtonClicked = true;
            }
            yield return null;
        }
    }

    /// <summary>
    /// True only while an after-action runs, which is how ShowMessage can tell that it is replacing
    /// the prompt being closed.
    /// </summary>
    private bool isClosingPrompt;
    private bool isPromptOpenedWhileClosing;

    /// <summary>
    /// The step methods return at once; the before-action runs inside the task, later if a level-up
    /// is in progress.
    /// </summary>
    private void StartPrompt(Func<bool>? clickButton, Action actionBeforeClick, Action? actionAfterClick) =>
        StartTask(WaitForClick(clickButton, actionBeforeClick, actionAfterClick));

    /// <summary>Stands the game still and shows the prompt with the keys of the asked action (none: no key line).</summary>
    public void ShowMessage(string text, string? actionName = null, TutorialControl? asked = null)
    {
        Host!.Time.TimeScale = 0f;
        isPromptShowing = true;
        if (isClosingPrompt)
            isPromptOpenedWhileClosing = true;
        SetShown(moveButtonsDisablerPanel, true);
        SetShown(promptPanel?.SceneObject, true);
        if (tutorialText is not null)
            tutorialText.Text = text;
        // With no action name the key line is hidden, so the slot prompts set their own line after
        // this call.
        SetKeyLine(actionName is null ? null : ActionKeyLine(actionName));
        // Must be set before ButtonDisabler, which reads it to spare the asked control's veil.
        askedControl = asked;
        // The list is empty until the first prompt closes, so the jump prompt raises no veils from
        // here.
        if (disablerButtons.Count > 0)
            ButtonDisabler(true);
        FitPanel();
    }

    /// <summary>Adds the veils of the current state to the list, then shows or hides every one in it.</summary>
    public void ButtonDisabler(bool state)
    {
        // States without a case add nothing and only switch the veils gathered so far.
        switch (tutorialState)
        {
            case TutorialState.Delay:
                AddDisabler(TutorialControl.Attack);
                AddDisabler(TutorialControl.Throw);
                break;
            case TutorialState.Jump:
                AddDisabler(TutorialControl.WeaponSlot);
                AddDisabler(TutorialControl.Jump);
                break;
            case TutorialState.WeaponSlotSelect:
            case TutorialState.SpecialPower:
                AddDisabler(TutorialControl.WeaponSlot);
                break;
            case TutorialState.GenericSlotSelect:
                AddDisabler(TutorialControl.Throw);
                break;
            case TutorialState.KillEnemyCollectSoul:
                AddDisabler(TutorialControl.GenericSlot);
                break;
            case TutorialState.SpecialThrow:
                AddDisabler(TutorialControl.SpecialPower);
                break;
            case TutorialState.KillEnemyCollectSoulSecond:
                AddDisabler(TutorialControl.Throw);
                AddDisabler(TutorialControl.HealLightStone);
                break;
        }
        foreach (var disabler in disablerButtons)
            // The control a prompt asks for is never veiled by it.
            SetShown(disabler.SceneObject, state && disabler.control != askedControl);
    }

    private void AddDisabler(TutorialControl control)
    {
        // The Contains check keeps a veil from entering twice when its state comes round again, as
        // Delay does.
        if (disablers.TryGetValue(control, out var disabler) && !disablerButtons.Contains(disabler))
            disablerButtons.Add(disabler);
    }

    // ---- the steps --------------------------------------------------------------------------

    private bool IsDown(string actionName) => GameManager.Instance?.PlayerInput.GetButtonDown(actionName) == true;

    private bool IsUp(string actionName) => GameManager.Instance?.PlayerInput.GetButtonUp(actionName) == true;

    /// <summary>The asked slot, taken with the OK key or button by those who play without a mouse.</summary>
    private bool ChooseSlotByKey<T>() where T : InventoryItem
    {
        // The press is taken even if no slot qualifies, so it does not reach another reader of the
        // OK action.
        if (GameManager.Instance?.PlayerInput is not { } player || !Host!.Input.TakePress(player, ControllerActions.UI_OK))
            return false;
        FirstSlotHolding<T>()?.OnTouched();
        // The slot's own callback says whether it was taken.
        return false;
    }

    /// <summary>The jump went down: the next landing opens the attack step.</summary>
    private bool OnJumpPressed()
    {
        if (!IsDown(ControllerActions.JUMP))
            return false;
        // The check has a side effect: it subscribes to the landing, because the jump can only
        // play out after the prompt closes and time runs. Remove then add keeps a single
        // subscription.
        if (tutorialState == TutorialState.Jump && hero?.PlatformBehaviour is { } platform)
        {
            platform.GroundedAction -= onGrounded;
            platform.GroundedAction += onGrounded;
        }
        return true;
    }

    private void OnGroundAction()
    {
        // One landing is enough, so the handler removes itself before anything else.
        if (hero?.PlatformBehaviour is { } platform)
            platform.GroundedAction -= onGrounded;
        if (tutorialState != TutorialState.Jump)
            return;
        SetShown(jumpButton?.SceneObject, false);
        tutorialState = TutorialState.Attack;
        StartPrompt(attackPressed, () =>
        {
            ShowMessage(ATTACK_TEXT, ControllerActions.ATTACK, TutorialControl.Attack);
            SetOk(false);
            ShowButton(attackButton);
            PointHandAt(attackButton);
        }, () =>
        {
            // Leaving Attack here means the closing prompt registers the Delay veils, attack and
            // throw, for the prompts that follow.
            tutorialState = TutorialState.Delay;
            StartDelayed(STEP_DELAY, FreeItemsStep);
        });
    }

    private void FreeItemsStep() => StartPrompt(null, () =>
    {
        ShowMessage(FREE_ITEMS_TEXT);
        SetOk(true);
        HideHands();
    }, () => StartDelayed(SHORT_DELAY, WeaponSlotStep));

    private void WeaponSlotStep()
    {
        SetOk(false);
        // Lifts the withholding now, although the throw is asked for only in the next step; its
        // veil covers it until then.
        ShowButton(throwButton);
        var first = FirstSlotHolding<WeaponInventoryItem>();
        // Without a weapon in stock there is nothing to choose, and waiting for a choice would
        // hold the game frozen.
        if (first is null)
        {
            ThrowStep();
            return;
        }
        tutorialState = TutorialState.WeaponSlotSelect;
        StartPrompt(weaponSlotChosenByKey, () =>
        {
            ShowMessage(WEAPON_SLOT_TEXT, null, TutorialControl.WeaponSlot);
            // Comes after ShowMessage, which has just hidden the key line because no action name
            // was given.
            SetKeyLine("[Click / " + ActionLabel(ControllerActions.UI_OK) + "]");
            SetShown(Disabler(TutorialControl.WeaponSlot), false);
            PointHandAt(first.touchButton);
            // A second stocked weapon slot gets its own hand, as either choice closes the prompt;
            // with no other slot the clone is hidden.
            PointHandCloneAt(OtherSlotHolding<WeaponInventoryItem>(first)?.touchButton);
        }, ThrowStep);
    }

    private void OnWeaponItemSelected(GaugeInventorySlotItemController slot)
    {
        // Choices outside this step are ignored, otherwise they would close whatever prompt comes
        // next.
        if (tutorialState == TutorialState.WeaponSlotSelect)
            okButtonClicked = true;
    }

    private void ThrowStep()
    {
        // As the after-action of the weapon slot prompt this can open the throw prompt before that
        // one has finished closing, the case the closing flags in WaitForClick cover.
        tutorialState = TutorialState.Throw;
        StartPrompt(throwPressed, () =>
        {
            ShowMessage(THROW_TEXT, ControllerActions.THROW, TutorialControl.Throw);
            SetOk(false);
            SetShown(Disabler(TutorialControl.Throw), false);
            PointHandAt(throwButton);
            PointHandCloneAt(null);
        }, () =>
        {
            tutorialState = TutorialState.Delay;
            StartDelayed(STEP_DELAY, ItemSlotStep);
        });
    }

    private void ItemSlotStep()
    {
        var generic = FirstSlotHolding<GenericInventoryItem>();
        ShowButton(specialPowerButton);
        if (generic is null)
        {
            // Nothing to use: on to the enemies, and their souls are counted from now on.
            StartSoulWait(TutorialState.KillEnemyCollectSoul);
            KillEnemiesStep();
            return;
        }
        StartPrompt(genericSlotChosenByKey, () =>
        {
            ShowMessage(ITEM_SLOT_TEXT, null, TutorialControl.GenericSlot);
            SetKeyLine("[Click / " + ActionLabel(ControllerActions.UI_OK) + "]");
            SetOk(false);
            // Undoes the lock that StartTutorial put on this button.
            if (generic.touchButton is { } button)
                button.Interactable = true;
            PointHandAt(generic.touchButton);
            // Set once the prompt is up, so that OnGenericItemSelected takes only choices made in
            // answer to it.
            tutorialState = TutorialState.GenericSlotSelect;
        }, () =>
        {
            HideHands();
            tutorialState = TutorialState.Delay;
            // Starts while the state is still Delay and idles until KillEnemiesStep sets the
            // awaited state and its prompt has been closed.
            StartSoulWait(TutorialState.KillEnemyCollectSoul);
            StartDelayed(STEP_DELAY, KillEnemiesStep);
        });
    }

    private void OnGenericItemSelected(GaugeInventorySlotItemController slot)
    {
        // Mirrors the weapon handler for the item step.
        if (tutorialState == TutorialState.GenericSlotSelect)
            okButtonClicked = true;
    }

    private void KillEnemiesStep()
    {
        tutorialState = TutorialState.KillEnemyCollectSoul;
        StartPrompt(null, () =>
        {
            ShowMessage(KILL_ENEMIES_TEXT);
            SetOk(true);
            HideHands();
            SetShown(Disabler(TutorialControl.Throw), true);
        }, null);
    }

    /// <summary>Every frame until the hero's souls pay for its power; then the step of <paramref name="next"/>.</summary>
    private void StartSoulWait(TutorialState next) => StartTask(SoulWait(next));

    private IEnumerator SoulWait(TutorialState next)
    {
        // Souls the hero brought along count too, once the step that asks for them is on.
        while (areChecksSuspended || isPromptShowing || tutorialState != next
            || (hero is { SceneObject.IsDestroyed: false } h && h.CharacterProperties.Soul < h.specialPowerProperties.cost))
        {
            // With the hero gone the souls can no longer rise, so the wait ends without opening a
            // step.
            if (hero is null || hero.SceneObject.IsDestroyed)
                yield break;
            yield return null;
        }
        // The arrows marked enemies and souls for this round only; the second round starts
        // listening again.
        DestroyArrows();
        ListenToEnemies(false);
        ForgetEnemy();
        // The same wait serves both rounds, and the state it waited for picks the step that
        // follows.
        if (tutorialState == TutorialState.KillEnemyCollectSoul)
            SpecialPowerStep();
        else if (tutorialState == TutorialState.KillEnemyCollectSoulSecond)
            FeedStep();
    }

    private void SpecialPowerStep()
    {
        tutorialState = TutorialState.SpecialPower;
        StartPrompt(specialPowerPressed, () =>
        {
            ShowMessage(SPECIAL_POWER_TEXT, ControllerActions.SPECIAL_POWER, TutorialControl.SpecialPower);
            SetOk(false);
            ShowButton(specialPowerButton);
            PointHandAt(specialPowerButton);
        }, () =>
        {
            HideHands();
            // The state stays SpecialPower through this gap, as no Delay is set here.
            StartDelayed(POWER_DELAY, SpecialAttackStep);
        });
    }

    private void SpecialAttackStep()
    {
        tutorialState = TutorialState.SpecialAttack;
        StartPrompt(specialAttackPressed, () =>
        {
            ShowMessage(SPECIAL_ATTACK_TEXT, ControllerActions.ATTACK, TutorialControl.Attack);
            SetOk(false);
            SetShown(Disabler(TutorialControl.Attack), false);
            PointHandAt(attackButton);
        }, () =>
        {
            tutorialState = TutorialState.Delay;
            StartDelayed(SPECIAL_THROW_DELAY, SpecialThrowStep);
        });
    }

    private void SpecialThrowStep() => StartPrompt(throwPressed, () =>
    {
        ShowMessage(SPECIAL_THROW_TEXT, ControllerActions.THROW, TutorialControl.Throw);
        SetOk(false);
        SetShown(Disabler(TutorialControl.Throw), false);
        PointHandAt(throwButton);
    }, () =>
    {
        // Set after the throw and not before, so that closing this prompt adds the special power
        // veil for the next one.
        tutorialState = TutorialState.SpecialThrow;
        StartDelayed(SPECIAL_THROW_DELAY, KillEnemiesSecondStep);
    });

    private void KillEnemiesSecondStep() => StartPrompt(null, () =>
    {
        HideHands();
        ShowMessage(KILL_ENEMIES_TEXT);
        SetOk(true);
    }, () =>
    {
        // Changes only on OK, and only then does the second soul count begin, so the state and the
        // wait start together.
        tutorialState = TutorialState.KillEnemyCollectSoulSecond;
        // The arrows point at the new enemies again while the souls are gathered a second time.
        ListenToEnemies(true);
        StartSoulWait(TutorialState.KillEnemyCollectSoulSecond);
    });

    private void FeedStep() => StartPrompt(healPressed, () =>
    {
        ShowMessage(FEED_TEXT, ControllerActions.HEAL_LIGHT_STONE, TutorialControl.HealLightStone);
        SetOk(false);
        ShowButton(healLightStoneButton);
        PointHandAt(healLightStoneButton);
        // The arrow stays after this prompt closes, until the next one destroys it.
        if (lightStone is { IsDestroyed: false } stone)
            AddArrowOver(stone, arrow);
    }, () =>
    {
        PointHandAt(healLightStoneButton);
        tutorialState = TutorialState.FeedLightStone;
        // Waits for the release and not for a delay, so the player can hold the heal action as
        // long as wanted before the next prompt freezes the game.
        StartTask(FeedReleaseWait());
    });

    private IEnumerator FeedReleaseWait()
    {
        // Looks for the frame in which the action goes up.
        while (areChecksSuspended || !IsUp(ControllerActions.HEAL_LIGHT_STONE))
            yield return null;
        StartPrompt(null, () =>
        {
            ShowMessage(FEED_WITH_HEALTH_TEXT);
            SetOk(true);
            DestroyArrows();
            PointHandAt(healLightStoneButton);
        }, () => StartDelayed(SHORT_DELAY, ReaperStep));
    }

    private void ReaperStep() => StartPrompt(null, () =>
    {
        // No more veils are added from here on, since this state has no case in ButtonDisabler.
        tutorialState = TutorialState.Finished;
        ShowMessage(REAPER_TEXT);
        SetOk(true);
        PointHandAt(reaperCounter);
    }, () => StartDelayed(SHORT_DELAY, CorruptionStep));

    private void CorruptionStep() => StartPrompt(null, () =>
    {
        ShowMessage(CORRUPTION_TEXT);
        SetOk(true);
        HideHands();
    }, () => StartDelayed(SHORT_DELAY, FinishedStep));

    private void FinishedStep() => StartPrompt(null, () =>
    {
        ShowMessage(FINISHED_TEXT);
        SetOk(true);
        // Clear runs from inside WaitForClick here; the closing lines that follow it find an empty
        // veil list and repeat the hiding and the time reset.
        HideHands();
    }, () => Clear(true));

    // ---- arrows -----------------------------------------------------------------------------

    private void ListenToEnemies(bool listen)
    {
        // With no spawner nothing changes, the flag included, which is why Clear calls this with
        // false before it sets spawner to null.
        if (spawner is null || listen == isListeningToEnemies)
            return;
        isListeningToEnemies = listen;
        if (listen)
            spawner.EnemySpawned += onEnemySpawned;
        else
            spawner.EnemySpawned -= onEnemySpawned;
    }

    private void ListenToReaper(bool listen)
    {
        if (spawner is null || listen == isListeningToReaper)
            return;
        isListeningToReaper = listen;
        if (listen)
            spawner.ReaperSpawned += onReaperSpawned;
        else
            spawner.ReaperSpawned -= onReaperSpawned;
    }

    private void OnEnemySpawned(EnemyControllerBase enemy)
    {
        AddArrowOver(enemy.SceneObject, arrow);
        // Lets go of the previous enemy, so only the newest one's soul gets a marker; arrows on
        // earlier enemies stay.
        ForgetEnemy();
        enemyControl = enemy;
        enemy.SoulSpawned += onSoulSpawned;
    }

    private void OnReaperSpawned(BigReaperController reaper)
    {
        AddArrowOver(reaper.SceneObject, arrow);
        // The first reaper only: the handler unsubscribes itself after placing its arrow.
        ListenToReaper(false);
    }

    private void OnSoulSpawned(TransferDeadParticleEffectController soul)
    {
        // Souls are marked in the first round only; in the second they just release the enemy.
        if (tutorialState == TutorialState.KillEnemyCollectSoul && redArrow is not null)
        {
            // Parented to the soul, so the marker moves with it.
            var marker = Host!.Graph.Instantiate(redArrow, soul.Transform.Position + new Vector2(0f, SOUL_ARROW_HEIGHT), 0f, soul.Transform);
            arrowList.Add(marker);
        }
        ForgetEnemy();
    }

    private void ForgetEnemy()
    {
        if (enemyControl is not null)
            enemyControl.SoulSpawned -= onSoulSpawned;
        enemyControl = null;
    }

    /// <summary>An arrow above the target's first picture, by one and a half of its heights, riding with it.</summary>
    private void AddArrowOver(SceneObject target, ObjectTemplate? template)
    {
        if (template is null)
            return;
        // Without a picture a height of 1 is used, which puts the arrow 1.5 units up; a picture 2
        // units high gives 3.
        var height = target.GetComponentInChildren<SpriteRenderer>()?.Sprite?.WorldSize.Y ?? 1f;
        var position = target.Transform.Position + new Vector2(0f, ARROW_HEIGHT_FACTOR * height);
        arrowList.Add(Host!.Graph.Instantiate(template, position, 0f, target.Transform));
    }

    private void DestroyArrows()
    {
        foreach (var marker in arrowList)
        {
            // An arrow is a child of its target and may already be gone with it.
            if (!marker.IsDestroyed)
                Destroy(marker);
        }
        arrowList.Clear();
    }

    // ---- level-up, pause, game over, skip ---------------------------------------------------

    private void OnLevelUpStart()
    {
        areChecksSuspended = true;
        // Taken before the children are hidden, and needed because the time scale may have been
        // changed by the time the level-up ends.
        promptShowingAtLevelUp = isPromptShowing;
        tutorialActiveObjects.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // Children already hidden are not noted, so the end of the level-up does not bring
            // them up.
            if (!child.ActiveSelf)
                continue;
            tutorialActiveObjects.Add(child);
            child.SetActive(false);
        }
    }

    private void OnLevelUpEnd()
    {
        // Lifted before the early return, so the checks are never left suspended when the
        // walk-through ended meanwhile.
        areChecksSuspended = false;
        if (GamePlayObserver.Instance is not { IsTutorialPlayed: false } || !isActive)
            return;
        foreach (var child in tutorialActiveObjects)
        {
            if (!child.IsDestroyed)
                child.SetActive(true);
        }
        tutorialActiveObjects.Clear();
        // The level-up opens the menu and hands play back at its end: the walk-through keeps the
        // menu shut, and a prompt it interrupted keeps the game still.
        if (ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = true;
        if (promptShowingAtLevelUp)
            Host!.Time.TimeScale = 0f;
    }

    private void OnStatusChanged(GaugesStatus status)
    {
        // The gauges' status stands in for the pause button. A change to InGame counts as
        // continuing only after a pause seen here, since the status can change for other reasons.
        if (status == GaugesStatus.InGameMenu)
            OnPauseButtonDown();
        else if (status == GaugesStatus.InGame && isPaused)
            OnContinueButton();
    }

    public void OnPauseButtonDown()
    {
        // Back from the options to the pause menu is no second pause: what showed before the first stays.
        if (isPaused)
            return;
        isPaused = true;
        wasSkipShownAtPause = skipButton is { SceneObject.ActiveSelf: true };
        wasHandShownAtPause = clickHand is { SceneObject.ActiveSelf: true };
        // Noted just above and then hidden, so neither lies over the pause menu.
        SetShown(skipButton?.SceneObject, false);
        SetShown(clickHand?.SceneObject, false);
    }

    public void OnContinueButton()
    {
        // Reset first, so that the next opening of the menu counts as a new pause.
        isPaused = false;
        // Switched off in the options while paused: the player has had enough of it.
        if (IsSwitchedOff)
        {
            Clear(true);
            return;
        }
        // The skip may have been rebound in the options meanwhile.
        ShowSkip(wasSkipShownAtPause);
        SetShown(clickHand?.SceneObject, wasHandShownAtPause);
    }

    public void OnOkButtonClicked() => okButtonClicked = true;

    /// <summary>The player knows the game already: the walk-through ends as played.</summary>
    public void OnSkipButton()
    {
        if (isActive)
            Clear(true);
    }

    /// <summary>
    /// Game over, or the giant demon reaching for the hero: the walk-through comes again next time
    /// (unless the options switched it off while it ran).
    /// </summary>
    public void OnGameOver()
    {
        // Reached from two events, the game over and the demon's catch; after the first has
        // cleared everything the second does nothing.
        if (!isActive)
            return;
        disablerButtons.Clear();
        Clear(IsSwitchedOff, keepMenuLocked: true);
    }

    /// <summary>While it runs it is not played yet, so a played flag means the options' switch was turned off.</summary>
    private static bool IsSwitchedOff => GamePlayObserver.Instance is { IsTutorialPlayed: true };

    /// <summary>Ends the walk-through: buttons back, everything of it hidden, the free items gone, the flag saved.</summary>
    public void Clear(bool tutorialFinishedSuccesfully) => Clear(tutorialFinishedSuccesfully, keepMenuLocked: false);

    /// <param name="keepMenuLocked">A game over (or the giant demon's catch) keeps the in-game menu shut as it set it.</param>
    private void Clear(bool tutorialFinishedSuccesfully, bool keepMenuLocked)
    {
        // Ends the withholding and puts the button back under the options' rule for showing play
        // buttons.
        ShowButton(attackButton, alone: false);
        ShowButton(throwButton, alone: false);
        ShowButton(specialPowerButton, alone: false);
        ShowButton(healLightStoneButton, alone: false);
        HideAllChildren();
        DestroyArrows();
        disablerButtons.Clear();
        tutorialState = TutorialState.Finished;
        askedControl = null;
        isPromptShowing = false;
        okButtonClicked = false;
        isPromptOpenedWhileClosing = false;

        // These use spawner and enemyControl, so they must come before the references are dropped
        // below.
        ListenToEnemies(false);
        ListenToReaper(false);
        ForgetEnemy();
        ScreenGaugesController.Instance?.StatusChanged -= onStatusChanged;
        GameManager.Instance?.GameOverAction -= onGameOver;
        // Another handler may have been set since, and that one is left alone.
        if (giantDemon is not null && giantDemon.BeforeStartToFollowAction == onGameOver)
            giantDemon.BeforeStartToFollowAction = null;
        giantDemon = null;
        if (hero is not null)
        {
            hero.PlatformBehaviour?.GroundedAction -= onGrounded;
            hero.LevelUpStartAction = null;
            hero.LevelUpEndAction = null;
        }

        var heroInPlay = GameManager.Instance?.PlayerInfo?.PlayerController is { SceneObject.IsDestroyed: false };
        // Skipped when StartTutorial never got as far as the slots, or when the hero is no longer
        // in play.
        if (heroInPlay && hero?.GaugeController is { } gauges && slotItemControllers.Count > 0)
            gauges.SetTutorialStatesForInventorySlots(false);
        foreach (var slot in slotItemControllers)
        {
            slot.WeaponItemSelected = null;
            slot.GenericItemSelected = null;
        }
        slotItemControllers.Clear();
        hero = null;
        spawner = null;
        // A skipped or finished walk-through never starts again: these would hold the first level for good.
        lightStone = null;
        reaperCounter = null;
        // Turns off Update, LateUpdate and the public status properties in one go.
        isActive = false;
        areChecksSuspended = false;
        isPaused = false;

        // Written before SaveSettings at the end, so the saved settings can carry the new value.
        if (GamePlayObserver.Instance is { } observer)
            observer.IsTutorialPlayed = tutorialFinishedSuccesfully;
        if (!keepMenuLocked && ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = false;
        // Ends the prompts and waits still pending; a later step would otherwise open on a
        // walk-through that is over.
        StopAllTasks();
        // A skip stops the waiting prompt before it can restart time itself.
        Host!.Time.TimeScale = 1f;
        SaveManager.SaveSettings();
    }

    // ---- showing ----------------------------------------------------------------------------

    private void HideAllChildren()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
                children[i].SceneObject.SetActive(false);
        }
        // Hiding a parent leaves the button's own flag on, and FitPanel reads that flag when it
        // adds the OK row.
        SetShown(okButton?.SceneObject, false);
        handTarget = null;
        handCloneTarget = null;
    }

    private SceneObject? Disabler(TutorialControl control) => disablers.TryGetValue(control, out var disabler) ? disabler.SceneObject : null;

    private static void SetShown(SceneObject? target, bool shown)
    {
        // Accepts null and destroyed objects, and leaves one alone that already has the wanted
        // state.
        if (target is not null && !target.IsDestroyed && target.ActiveSelf != shown)
            target.SetActive(shown);
    }

    private static void Withhold(UiButton? button, bool withheld) => TouchItemStateController.WithholdButton(button, withheld);

    /// <summary>A taught button shows; <paramref name="alone"/> shows it even while the options hide the play buttons.</summary>
    private static void ShowButton(UiButton? button, bool alone = true)
    {
        Withhold(button, false);
        TouchItemStateController.ShowButtonAlone(button, alone);
    }

    private void SetOk(bool shown)
    {
        // The label is rebuilt each time OK is shown, so a changed binding appears.
        if (shown && okLabel is not null)
            okLabel.Text = "OK " + ActionKeyLine(ControllerActions.UI_OK);
        SetShown(okButton?.SceneObject, shown);
        // The row under the text came or went, so the panel is measured again.
        FitPanel();
    }

    private void SetKeyLine(string? line)
    {
        var shown = !string.IsNullOrEmpty(line);
        if (keyText is not null)
        {
            keyText.Text = line ?? "";
            // Shown or hidden before FitPanel, which counts the key line only while it is active.
            SetShown(keyText.SceneObject, shown);
        }
        SetShown(keyHand?.SceneObject, shown);
        FitPanel();
    }

    /// <summary>"[Space / Pad A]": the bound key and pad button, read at each prompt so a rebinding shows.</summary>
    public static string ActionKeyLine(string actionName) => "[" + ActionLabel(actionName) + "]";

    private static string ActionLabel(string actionName) =>
        GameManager.Instance?.PlayerInput.FindAction(actionName) is { } action ? TouchActionButtonController.BindingLabel(action) : actionName;

    /// <summary>"Skip [Tab / Select]": the skip button names the skip's bound key and pad button.</summary>
    public static string SkipButtonText() => SKIP_TEXT + " " + ActionKeyLine(ControllerActions.SKIP_TUTORIAL);

    private void ShowSkip(bool shown)
    {
        if (shown && skipLabel is not null && skipButton?.GetComponent<UiRect>() is { } rect)
        {
            skipLabel.Text = SkipButtonText();
            // The button widens for long key names but does not shrink below SKIP_WIDTH.
            var width = Math.Max(TutorialLayout.SKIP_WIDTH, skipLabel.GetPreferredSize().Width + TutorialLayout.SKIP_TEXT_MARGIN);
            rect.Place(UiAnchor.TopRight, new Vector2(TutorialLayout.SKIP_RIGHT, TutorialLayout.SKIP_TOP), new Vector2(width, rect.Size.Y));
        }
        SetShown(skipButton?.SceneObject, shown);
    }

    /// <summary>The panel grows to the text, so short and long prompts both sit snugly.</summary>
    private void FitPanel()
    {
        if (promptPanel is null || tutorialText is null)
            return;
        var textRect = tutorialText.GetComponent<UiRect>();
        var width = (int)(textRect?.Size.X ?? 0f);
        // The height depends on wrapping at the label's current width, so the width is read first
        // and kept; only the height is written back.
        var textHeight = tutorialText.GetPreferredSize(width).Height;
        if (textRect is not null)
            textRect.Size = new Vector2(textRect.Size.X, textHeight);
        var keyHeight = keyText is { SceneObject.ActiveSelf: true } ? TutorialLayout.KEY_LINE_HEIGHT : 0;
        var okHeight = IsOkShownSelf ? TutorialLayout.OK_ROW_HEIGHT : 0;
        // The key line starts 2 pixels under the wrapped text, so it moves down as the prompt gets
        // longer.
        if (keyText?.GetComponent<UiRect>() is { } keyRect)
            keyRect.Offset = new Vector2(keyRect.Offset.X, TutorialLayout.PADDING + textHeight + 2);
        if (keyHand?.GetComponent<UiRect>() is { } keyHandRect && keyText is not null)
        {
            var keyWidth = keyText.GetPreferredSize().Width;
            // Half the key text, a gap of 4 and half the hand put it to the left: a text 60 wide
            // and a hand 10 wide give -30 - 4 - 5 = -39.
            keyHandRect.Offset = new Vector2(-keyWidth / 2 - 4 - keyHandRect.Size.X / 2, TutorialLayout.PADDING + textHeight + 3);
        }
        // Padding above and below plus the text, with the key line and OK row added only when
        // shown.
        var height = TutorialLayout.PADDING * 2 + textHeight + keyHeight + okHeight;
        promptPanel.Size = new Vector2(promptPanel.Size.X, height);
    }

    /// <summary>
    /// Uses the button's own flag, as the size must come out right even while the panel around it
    /// is still hidden.
    /// </summary>
    private bool IsOkShownSelf => okButton is { SceneObject.ActiveSelf: true };

    private void PointHandAt(UiSelectable? target) => PointHandAt(target?.GetComponent<UiRect>());

    private void PointHandAt(UiRect? target)
    {
        handTarget = target;
        SetShown(clickHand?.SceneObject, target is not null);
        // Placed at once with no bob, so the hand does not show for a frame at its old target.
        PlaceHand(clickHand, handTarget, 0);
    }

    private void PointHandCloneAt(UiSelectable? target)
    {
        handCloneTarget = target?.GetComponent<UiRect>();
        SetShown(clickHandClone?.SceneObject, handCloneTarget is not null);
        PlaceHand(clickHandClone, handCloneTarget, 0);
    }

    private void HideHands()
    {
        PointHandAt((UiRect?)null);
        PointHandCloneAt(null);
    }

    /// <summary>Above a target in the lower half pointing down at it; below one in the upper half pointing up.</summary>
    private void PlaceHand(UiImage? hand, UiRect? target, int bob)
    {
        if (hand is null || target is null || hand.GetComponent<UiRect>() is not { } rect)
            return;
        var box = target.Rect;
        // Compares the target's middle with the middle of the screen, which keeps the hand on the
        // side with more room.
        var pointsDown = box.Y + box.Height / 2 > Core.GameManager.SCREEN_HEIGHT / 2;
        var sprite = pointsDown ? handDownSprite : handUpSprite;
        if (hand.Sprite != sprite)
            hand.Sprite = sprite;
        var x = box.X + box.Width / 2 - TutorialLayout.HAND_TIP_X;
        // The bob moves the hand away from the target either way. A target from y 100 to 120 in
        // the upper half puts it at 120, and at 122 with a bob of 2.
        var y = pointsDown ? box.Y - TutorialLayout.HAND_HEIGHT - bob : box.Bottom + bob;
        rect.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(TutorialLayout.HAND_WIDTH, TutorialLayout.HAND_HEIGHT));
    }

    // ---- keys of the controls not taught ----------------------------------------------------

    /// <summary>A veiled or withheld control ignores its keys as well as its button.</summary>
    private void BlockUntaughtKeys(InputSystem input, InputPlayer player)
    {
        // Jump passes no button because play has none to withhold, so only its veil can block the
        // key.
        Block(input, player, ControllerActions.JUMP, TutorialControl.Jump, null);
        Block(input, player, ControllerActions.ATTACK, TutorialControl.Attack, attackButton);
        Block(input, player, ControllerActions.THROW, TutorialControl.Throw, throwButton);
        Block(input, player, ControllerActions.SPECIAL_POWER, TutorialControl.SpecialPower, specialPowerButton);
        Block(input, player, ControllerActions.HEAL_LIGHT_STONE, TutorialControl.HealLightStone, healLightStoneButton);
    }

    private void Block(InputSystem input, InputPlayer player, string actionName, TutorialControl control, UiButton? button)
    {
        // The asked control's veil is down and its button no longer withheld, so its press gets
        // through to the prompt's check.
        var veiled = Disabler(control) is { ActiveSelf: true };
        var withheld = button?.GetComponent<TouchActionButtonController>() is { IsWithheld: true };
        // Consuming the press keeps the hero from acting on a key whose button the player cannot
        // use yet.
        if ((veiled || withheld) && player.GetButtonDown(actionName))
            input.ConsumePress(player.GetAction(actionName));
    }

    // ---- slots ------------------------------------------------------------------------------

    private GaugeInventorySlotItemController? FirstSlotHolding<T>() where T : InventoryItem
    {
        foreach (var slot in slotItemControllers)
        {
            // The first match in the gauges' slot order wins; an item with quantity 0 is passed
            // over, since it could not be used to answer the prompt.
            if (slot.InventorySlot?.InventoryItem is T { quantity: > 0 })
                return slot;
        }
        return null;
    }

    private GaugeInventorySlotItemController? OtherSlotHolding<T>(GaugeInventorySlotItemController first) where T : InventoryItem
    {
        foreach (var slot in slotItemControllers)
        {
            // Same test as FirstSlotHolding but past the given slot, so the two hands never point
            // at the same one.
            if (slot != first && slot.InventorySlot?.InventoryItem is T { quantity: > 0 })
                return slot;
        }
        return null;
    }
}
