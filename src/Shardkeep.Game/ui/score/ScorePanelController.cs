/*
 * Runs the panel as one coroutine: OnEnable resets the widgets, picks the title and, after the
 * fade, starts HandleAnimationTask, which counts victims, souls and coins in that order and then
 * brings up the buttons. The waits share one predicate, whose latch a key press or held mouse
 * button sets, so a single press carries through the rest of the counting. Adverts answer through
 * events subscribed in OnEnable. A trip to the market is marked by a flag that makes OnDisable and
 * OnEnable leave the panel as it stands, and Continue clears the level's coins before calling
 * FinishedAction.
 */
using System.Collections;
using System.Globalization;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Ads;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Score;

/// <summary>
/// Between two levels: counts the level's victims, souls and coins, announces a hero freed by a
/// finished world, may show an advert, and offers to double the coins with a rewarded advert, to
/// visit the market or to go on. A press or click finishes all the counting at once.
/// </summary>
public sealed class ScorePanelController : CustomBehaviour
{
    public const string LEVEL_COMPLETED_FORMAT = "LEVEL {0} COMPLETED!";
    public const string WORLD_COMPLETED_FORMAT = "WORLD {0} COMPLETED!";
    public const string REWARD_MESSAGE_FORMAT = "Congratulations!\nYou have earned {0} coins!";
    public const float FADE_IN_SECONDS = 0.5f;
    public const float TITLE_FADE_SECONDS = 0.5f;
    public const float COUNT_SECONDS = 1f;
    public const float PAUSE_SECONDS = 1f;

    public SceneObject? victimLayout;
    public ObjectTemplate? victimInfoCellTemplate;
    public SceneObject? characterUnlockedTextContainer;
    public UiLabel? ribbonTitleText;
    public UiLabel? collectedSoulsTitleText;
    public UiLabel? collectedSoulsText;
    public UiLabel? collectedCoinsTitleText;
    public UiLabel? collectedCoinsText;
    public UiImage? coinIconImage;
    public UiLabel? unlockedCharacterNameText;
    public UiImage? characterPortrait;
    public UiImage? ribbon;
    public UiButton? earnCoinsButton;
    public UiButton? marketButton;
    public UiButton? continueButton;

    /// <summary>Tells the player the counting can be cut short; shown while it runs.</summary>
    public UiLabel? skipHintText;
    public Color ribbonLevelClearedColor = Color.White;
    public Color ribbonWorldClearedColor = Color.White;
    public Color counterTextColor = Color.White;
    /// <summary>
    /// Least time between two counting sounds, in seconds of game time.
    /// </summary>
    public float counterSfxPlayInterval = 0.1f;
    public Color invisibleColor = new(1, 1, 1, 0);
    public Color visibleColor = new(1, 1, 1, 1);

    /// <summary>Run when the player continues; the game manager sets it.</summary>
    public Action? FinishedAction { get; set; }

    /// <summary>Counting sounds played since the panel opened.</summary>
    public int CountSoundsPlayed { get; private set; }

    /// <summary>The counting, the pauses and the advert are over and the buttons are up or on their way.</summary>
    public bool IsSequenceFinished { get; private set; }

    public bool IsCharacterUnlocked => isCharacterUnlocked;
    public bool IsRewardInCurrentLevelEarned => isRewardInCurrentLevelEarned;

    /// <summary>
    /// A latch: once input sets it, it holds until ResetPanel or a new run of the animation clears
    /// it, so later steps are cut short too.
    /// </summary>
    private bool forceFinish;
    /// <summary>
    /// Earliest game time at which the next counting sound may play; 0 lets the first one through.
    /// </summary>
    private double nextCountSoundTime;
    private bool isCharacterUnlocked;
    /// <summary>
    /// Set just before the market opens and read by both OnDisable and OnEnable, so that the round
    /// trip neither stops nor restarts anything.
    /// </summary>
    private bool isMarketUiOpen;
    private bool isRewardInCurrentLevelEarned;
    /// <summary>
    /// Keeps the handlers from being added twice, since a return from the market runs Subscribe
    /// again without an Unsubscribe before it.
    /// </summary>
    private bool isSubscribed;
    /// <summary>
    /// True from the moment Continue is enabled until the focus has been handed over or the buttons
    /// are disabled again.
    /// </summary>
    private bool isContinueFocusPending;
    private UiGroup? unlockGroup;
    /// <summary>
    /// One delegate made in Awake and passed to the waits and to the cells, so they all consult the
    /// same latch.
    /// </summary>
    private Func<bool>? isForcedToFinish;
    /// <summary>
    /// The running sequence, or null when none runs; kept so that closing the panel can stop it.
    /// </summary>
    private Engine.Tasks.TaskHandle? animationTask;
    private readonly List<VictimInfoCellController> cells = [];

    protected override void Awake()
    {
        isForcedToFinish = IsForcedToFinish;
        earnCoinsButton?.Pressed += OnEarnCoinsButtonPressed;
        marketButton?.Pressed += OnMarketButtonPressed;
        continueButton?.Pressed += OnContinueButtonPressed;
        unlockGroup = characterUnlockedTextContainer?.GetComponent<UiGroup>();
    }

    protected override void OnEnable()
    {
        // Comes before the market check, so an advert manager that was missing at an earlier
        // opening is still picked up here.
        Subscribe();
        if (isMarketUiOpen)
        {
            // Back from the market: everything stays as it was left.
            isMarketUiOpen = false;
            return;
        }
        // The reset must come before the title, because ChooseTitle sets isCharacterUnlocked and
        // the reset clears it. Saving follows both, once any unlock has been made.
        ResetPanel();
        ChooseTitle();
        SaveManager.SaveCurrentCharacter();
        if (Effects.FadeScreenEffectController.Instance is { } fade)
            fade.FadeInScreen(StartAnimation, FADE_IN_SECONDS);
        else
            StartAnimation();
    }

    protected override void OnDisable()
    {
        // The subscription and a running sequence are kept during a market visit, because OnEnable
        // won't rebuild them on the way back.
        if (isMarketUiOpen)
            return;
        StopTask(animationTask);
        animationTask = null;
        Unsubscribe();
    }

    private void Subscribe()
    {
        // With no advert manager the flag stays false, so the next enabling tries again.
        if (isSubscribed || AdManager.Instance is not { } ads)
            return;
        ads.RewardedAdRewardedAction += OnRewardBasedVideoAdRewarded;
        ads.InterstitialAdHandledAction += OnSetContinueButtonEnabled;
        isSubscribed = true;
    }

    private void Unsubscribe()
    {
        if (!isSubscribed)
            return;
        // Cleared even if the manager has gone, so that a later opening can subscribe to a new
        // one.
        isSubscribed = false;
        if (AdManager.Instance is not { } ads)
            return;
        ads.RewardedAdRewardedAction -= OnRewardBasedVideoAdRewarded;
        ads.InterstitialAdHandledAction -= OnSetContinueButtonEnabled;
    }

    private void ResetPanel()
    {
        foreach (var cell in cells)
        {
            // Cells from the last opening may already have been destroyed along with their
            // parents, so only living ones are destroyed here.
            if (!cell.SceneObject.IsDestroyed)
                Host!.Graph.DestroyImmediate(cell.SceneObject);
        }
        cells.Clear();
        SetShown(collectedSoulsTitleText, false);
        SetShown(collectedSoulsText, false);
        SetShown(collectedCoinsTitleText, false);
        SetShown(collectedCoinsText, false);
        SetShown(coinIconImage, false);
        SetEarnCoinsButtonEnabled(false);
        // The reward button is hidden as well as disabled; it comes back only at the end of the
        // sequence.
        earnCoinsButton?.SceneObject.SetActive(false);
        SetMarketAndContinueButtonsEnabled(false);
        isRewardInCurrentLevelEarned = false;
        nextCountSoundTime = 0;
        isCharacterUnlocked = false;
        forceFinish = false;
        IsSequenceFinished = false;
        CountSoundsPlayed = 0;
        SetCharacterUnlockNotificationVisibility(false);
        SetShown(skipHintText, true);
    }

    /// <summary>
    /// The level manager has already moved on, so its zero-based indices are the one-based numbers
    /// of the world or level just completed.
    /// </summary>
    private void ChooseTitle()
    {
        if (LevelManager.Instance is not { } levels)
            return;
        // For example, a WorldIndex of 1 after a world change gives "WORLD 1 COMPLETED!", and
        // within a world a LevelIndexInTheWorld of 3 gives "LEVEL 3 COMPLETED!".
        if (levels.IsWorldChanged)
        {
            ribbon?.Color = ribbonWorldClearedColor;
            SetText(ribbonTitleText, string.Format(CultureInfo.InvariantCulture, WORLD_COMPLETED_FORMAT, levels.WorldIndex));
            // CurrentWorld is the world just entered, so the hero comes from its data, not from
            // the finished world's. Without a game manager the comparison yields false and no hero
            // is announced.
            isCharacterUnlocked = GameManager.Instance?.UnlockCharacter(levels.CurrentWorld.unlockableCharacter) == true;
        }
        else
        {
            ribbon?.Color = ribbonLevelClearedColor;
            SetText(ribbonTitleText, string.Format(CultureInfo.InvariantCulture, LEVEL_COMPLETED_FORMAT, levels.LevelIndexInTheWorld));
        }
    }

    private void StartAnimation()
    {
        // The fade calls back later, and the panel may have been closed by then.
        if (!SceneObject.ActiveInHierarchy)
            return;
        // Stops an earlier run first, so two sequences never write to the same labels.
        StopTask(animationTask);
        animationTask = StartTask(HandleAnimationTask());
    }

    /// <summary>The screen counts as touched when any key, pad button or mouse button goes down, or the mouse is held.</summary>
    private bool IsForcedToFinish()
    {
        // Input is read only until the latch is set; after that the answer stays true without
        // polling.
        if (!forceFinish)
        {
            var input = Host!.Input;
            forceFinish = input.AnyKeyPressed || input.IsMouseDown(MouseButton.Left);
        }
        return forceFinish;
    }

    public IEnumerator HandleAnimationTask()
    {
        forceFinish = false;
        if (GamePlayObserver.Instance?.CurrentLevelRankInfo is { } rank)
        {
            var victims = rank.VictimList;
            for (var i = 0; i < victims.Count; i++)
            {
                var victim = victims[i];
                // Enemies with no deaths get no cell.
                if (victim.numberOfDeaths <= 0)
                    continue;
                var cell = CreateCell(victim);
                if (cell is null)
                    continue;
                // Once forced, the remaining cells are made with their final numbers and no yield
                // between them, so they appear in the same frame.
                if (IsForcedToFinish())
                {
                    SetText(cell.scoreText, victim.numberOfDeaths.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                // The number starts only after the cell has popped in; a press ends this wait, and
                // the count that follows then sees the latch too.
                while (!cell.IsAnimationFinished && !IsForcedToFinish())
                    yield return null;
                yield return CountTask(cell.scoreText, victim.numberOfDeaths);
            }
            yield return CounterTask(collectedSoulsTitleText, collectedSoulsText, rank.CurrentLevelTotalSoul, null);
        }
        else
        {
            yield return CounterTask(collectedSoulsTitleText, collectedSoulsText, 0, null);
        }

        if (coinIconImage is not null)
        {
            // Made transparent before it is shown, so the icon doesn't flash at full strength
            // before FadeCoinIcon brings it in with the coin title.
            coinIconImage.Color = invisibleColor;
            SetShown(coinIconImage, true);
        }
        var coins = CurrencyManager.Instance?.CoinsCollectedInLevel ?? 0;
        yield return CounterTask(collectedCoinsTitleText, collectedCoinsText, coins, FadeCoinIcon);

        // Two pauses in game time, one before the hero announcement and one after it; a press ends
        // both.
        yield return WaitForSecondsTask(PAUSE_SECONDS, false, isForcedToFinish);
        if (isCharacterUnlocked)
            SetCharacterUnlockNotificationVisibility(true);
        yield return WaitForSecondsTask(PAUSE_SECONDS, false, isForcedToFinish);

        IsSequenceFinished = true;
        SetShown(skipHintText, false);
        // With an advert ready the buttons stay hidden until InterstitialAdHandledAction reaches
        // OnSetContinueButtonEnabled; otherwise they appear at once.
        if (AdManager.Instance is { IsInterstitialAdReady: true } ads)
            ads.ShowInterstitialAd();
        else
            SetMarketAndContinueButtonsEnabled(true);

        earnCoinsButton?.SceneObject.SetActive(true);
        // The offer needs a ready rewarded advert, no reward taken yet and at least one coin,
        // since doubling zero would pay nothing.
        SetEarnCoinsButtonEnabled(!isRewardInCurrentLevelEarned
            && AdManager.Instance?.IsRewardedAdReady == true
            && (CurrencyManager.Instance?.CoinsCollectedInLevel ?? 0) > 0);
        // The sequence ends here by itself, so OnDisable has nothing left to stop.
        animationTask = null;
    }

    private VictimInfoCellController? CreateCell(LevelVictimsInfo victim)
    {
        if (victimInfoCellTemplate is null || victimLayout is null)
            return null;
        var cellObject = Host!.Graph.Instantiate(victimInfoCellTemplate, parent: victimLayout.Transform);
        var cell = cellObject.GetComponentInChildren<VictimInfoCellController>(includeInactive: true);
        if (cell is null)
            return null;
        // Must be set before the cell's Start runs, because that starts the pop-in with whatever
        // predicate the cell holds then.
        cell.finishAtOnce = isForcedToFinish;
        cell.SetVictim(victim.sprite);
        SetText(cell.scoreText, "0");
        // Recorded so that ResetPanel can destroy it at the next opening.
        cells.Add(cell);
        return cell;
    }

    /// <summary>Counts a number up from 0 over a second; halves round to the even neighbour.</summary>
    private IEnumerator CountTask(UiLabel? valueText, int targetedCount)
    {
        // The last number written. It starts at 0, so a target of 0 plays no sound and leaves the
        // "0" in place.
        var shown = 0;
        SetText(valueText, "0");
        yield return LerpTask(t =>
        {
            // With a target of 5, t = 0.5 gives 2.5 and shows 2; with a target of 3 it gives 1.5
            // and also shows 2. The last step, t = 1, gives the target itself.
            var value = (int)Math.Round(targetedCount * (double)t, MidpointRounding.ToEven);
            // Several frames can round to the same number; only a change writes the label and asks
            // for a sound.
            if (value == shown)
                return;
            shown = value;
            PlayUiCount();
            SetText(valueText, value.ToString(CultureInfo.InvariantCulture));
        }, null, isForcedToFinish, COUNT_SECONDS);
    }

    /// <summary>
    /// Fades the title and a "0" in together, then counts the value up. The extra action receives
    /// the same t as the fade, which keeps the coin icon in step with its title.
    /// </summary>
    public IEnumerator CounterTask(UiLabel? titleText, UiLabel? valueText, int targetedCount, Action<float>? extraLerpAction)
    {
        if (titleText is not null)
        {
            titleText.Color = invisibleColor;
            SetShown(titleText, true);
        }
        if (valueText is not null)
        {
            valueText.Text = "0";
            valueText.Color = invisibleColor;
            SetShown(valueText, true);
        }
        yield return LerpTask(t =>
        {
            extraLerpAction?.Invoke(t);
            titleText?.Color = t >= 1f ? visibleColor : Color.Lerp(invisibleColor, visibleColor, t);
            // The value fades towards its own colour, not the title's, and at t = 1 takes that
            // colour exactly instead of a blended result.
            valueText?.Color = t >= 1f ? counterTextColor : Color.Lerp(invisibleColor, counterTextColor, t);
        }, null, isForcedToFinish, TITLE_FADE_SECONDS);
        yield return CountTask(valueText, targetedCount);
    }

    private void FadeCoinIcon(float t) => coinIconImage?.Color = t >= 1f ? visibleColor : Color.Lerp(invisibleColor, visibleColor, t);

    /// <summary>At most one counting sound per interval of game time, however fast the numbers run.</summary>
    public void PlayUiCount()
    {
        var now = Host!.Time.Time;
        // Calls that come too early are dropped, not queued, so the sounds stop when the numbers
        // do.
        if (now < nextCountSoundTime)
            return;
        Audio.SoundFxManager.Instance?.PlayUiCount();
        CountSoundsPlayed++;
        // Measured on the game clock, not by adding up frames, so whole frames land on the interval.
        nextCountSoundTime = now + counterSfxPlayInterval - COUNT_SOUND_SLACK;
    }

    /// <summary>
    /// Seconds taken off the interval so that a frame falling a rounding error short still counts:
    /// after a sound at 2.0 with an interval of 0.1, the next may play from 2.0999.
    /// </summary>
    private const double COUNT_SOUND_SLACK = 1e-4;

    public void SetEarnCoinsButtonEnabled(bool state) => earnCoinsButton?.Interactable = state;

    public void SetMarketAndContinueButtonsEnabled(bool state)
    {
        SetButton(marketButton, state);
        SetButton(continueButton, state);
        // Disabling the buttons also cancels a focus request that is still waiting.
        isContinueFocusPending = state;
        // At once when nothing covers the panel: otherwise the UI would hand the focus to the first
        // button (the market) for a frame, and a press then would open the market.
        FocusContinueWhenUncovered();
    }

    /// <summary>
    /// Continue takes the focus once no advert or dialog covers the panel: a closing card would
    /// otherwise hand back the focus it found when it opened.
    /// </summary>
    protected override void Update() => FocusContinueWhenUncovered();

    private void FocusContinueWhenUncovered()
    {
        // The request stays pending while a modal or an advert card is up, and Update tries again.
        if (!isContinueFocusPending || Host is not { } host || host.Ui.ActiveModal is not null || AdvertCardController.Instance is { IsShowing: true })
            return;
        // Cleared before the focus is set, so this happens once per request and the player can
        // then move to another button without being pulled back.
        isContinueFocusPending = false;
        if (continueButton is { Interactable: true })
            host.Ui.SetFocus(continueButton);
    }

    private static void SetButton(UiButton? button, bool state)
    {
        if (button is null)
            return;
        // Activation and interactability change together, so a disabled button is also out of
        // sight.
        button.SceneObject.SetActive(state);
        button.Interactable = state;
    }

    /// <summary>
    /// Handles the end of an interstitial advert, bringing up the buttons that HandleAnimationTask
    /// held back.
    /// </summary>
    public void OnSetContinueButtonEnabled() => SetMarketAndContinueButtonsEnabled(true);

    public void SetCharacterUnlockNotificationVisibility(bool isVisible)
    {
        if (characterUnlockedTextContainer is null)
            return;
        if (!isVisible)
        {
            // Hiding also empties the name and sets the alpha to 0, so the next announcement fades
            // in from nothing.
            SetText(unlockedCharacterNameText, "");
            unlockGroup?.Alpha = 0f;
            characterUnlockedTextContainer.SetActive(false);
            return;
        }
        // Reads the same CurrentWorld as ChooseTitle did, so name and portrait match the hero that
        // was unlocked. With no level manager it falls back to None.
        var hero = LevelManager.Instance?.CurrentWorld.unlockableCharacter ?? PlayableCharacter.None;
        SetText(unlockedCharacterNameText, hero.ToString());
        if (characterPortrait is not null && ScreenGaugesController.Instance is { } screens)
        {
            // The first portrait for the hero wins; with no match the image keeps the sprite it
            // had.
            foreach (var portrait in screens.playerPortraits)
            {
                if (portrait.playableCharacter != hero)
                    continue;
                characterPortrait.Sprite = portrait.portraitImage;
                characterPortrait.SetNativeSize();
                break;
            }
        }
        characterUnlockedTextContainer.SetActive(true);
        // Runs beside the main sequence in real time and without the skip predicate, so a press
        // doesn't cut this fade short.
        if (unlockGroup is not null)
            StartTask(LerpTask(alpha => unlockGroup.Alpha = alpha, null, null, TITLE_FADE_SECONDS, useRealTime: true));
        Audio.SoundFxManager.Instance?.PlayPlayerLevelUp();
    }

    public void OnEarnCoinsButtonPressed()
    {
        // Disabled before the advert is asked for, so a second press can't request another.
        SetEarnCoinsButtonEnabled(false);
        AdManager.Instance?.ShowRewardedAd();
    }

    public void OnRewardBasedVideoAdRewarded()
    {
        // Marked as soon as the advert reports the reward, before the dialog is answered, so
        // HandleAnimationTask won't offer another for this level.
        isRewardInCurrentLevelEarned = true;
        // The amount is fixed here and captured by PayReward, so message and payment agree: 40
        // coins collected in the level promise and pay 40 more.
        var reward = CurrencyManager.Instance?.CoinsCollectedInLevel ?? 0;
        var message = string.Format(CultureInfo.InvariantCulture, REWARD_MESSAGE_FORMAT, reward);
        void PayReward()
        {
            if (CurrencyManager.Instance is not { } currency)
                return;
            currency.AddCoin(reward);
            // Read back from the currency manager after paying, so the label shows its current
            // total.
            SetText(collectedCoinsText, currency.CoinsCollectedInLevel.ToString(CultureInfo.InvariantCulture));
            ScreenGaugesController.Instance?.GetPlayerGaugesController()?.UpdateCoins();
        }
        // With a dialog the payment is handed over as its callback; without one the coins are paid
        // at once.
        if (PromptDialogController.Instance is { } dialog)
            dialog.Show(message, DialogType.Information, "YES", "NO", "OK", null, null, PayReward);
        else
            PayReward();
    }

    public void OnMarketButtonPressed()
    {
        // Must be set before the status changes, because OnDisable reads it if the switch hides
        // this panel.
        isMarketUiOpen = true;
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Market;
    }

    public void OnContinueButtonPressed()
    {
        // Cleared so that the next opening is treated as a new level and resets the panel.
        isMarketUiOpen = false;
        // The count, the advert offer and the reward all read this total, so it is cleared only
        // when the player leaves, and before FinishedAction moves the game on.
        CurrencyManager.Instance?.ResetInLevelCollectedCoins();
        FinishedAction?.Invoke();
    }

    private static void SetText(UiLabel? label, string text) => label?.Text = text;

    private static void SetShown(Component? graphic, bool shown)
    {
        // Switches the whole scene object, so anything beneath the graphic goes with it; an
        // unassigned graphic is skipped.
        if (graphic is not null)
            graphic.SceneObject.SetActive(shown);
    }
}
