/*
 * Plays interstitial and rewarded adverts through the score panel and checks the coins, buttons,
 * focus and time scale that result. Most tests open the panel with a number of coins, run its
 * count to the end, and then deal with the interstitial card that comes up. The rewarded advert is
 * started from the earn button after that, and its payout waits for a dialog to be confirmed. The
 * remaining tests call the advert manager directly to check how it treats results, placements and
 * changes of readiness.
 */
using Shardkeep.Engine.Advertising;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Ads;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Score;
using Shardkeep.Tests.Game.Score;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ads;

/// <summary>The advert paths played through the sample adverts and their card.</summary>
[Collection(GameHostCollection.Name)]
public sealed class AdvertPathsTests : IDisposable
{
    private readonly ScorePanelScene scene = new(simulatedAdverts: true);

    public void Dispose() => scene.Dispose();

    private ScorePanelController Panel => scene.Panel;

    /// <summary>
    /// Frames that outlast the card's countdown at 30 frames a second; the cast drops any fraction,
    /// and the two extra frames carry the run past the end.
    /// </summary>
    private static readonly int ShowFrames = (int)(AdvertCardController.SHOW_SECONDS * 30) + 2;

    /// <summary>Counts to the end and gets past the interstitial the panel then shows.</summary>
    private void CountAndSkipInterstitial()
    {
        // The count has to finish first, because the card comes up at its end. The card also has
        // to be gone before the earn button can start a second advert.
        scene.RunSequence();
        Assert.True(scene.Card.IsShowing);
        scene.Click(scene.Card.skipButton!);
        Assert.False(scene.Card.IsShowing);
    }

    public enum Ending { RunsOut, SkipClicked, SkipKey, CancelKey }

    /// <summary>
    /// Closes the showing card by waiting, by clicking or by key. The caller makes the same checks
    /// after each ending, so all of them have to leave the panel in the same state.
    /// </summary>
    private void End(Ending ending)
    {
        switch (ending)
        {
            case Ending.RunsOut:
                scene.Step(ShowFrames);
                break;
            case Ending.SkipClicked:
                scene.Click(scene.Card.skipButton!);
                break;
            case Ending.SkipKey:
                scene.Tap(Key.Enter);
                break;
            case Ending.CancelKey:
                scene.Tap(Key.Escape);
                break;
        }
    }

    [Theory]
    [InlineData(Ending.RunsOut)]
    [InlineData(Ending.SkipClicked)]
    [InlineData(Ending.SkipKey)]
    [InlineData(Ending.CancelKey)]
    public void The_interstitial_after_the_count_holds_the_buttons_until_it_is_handled(Ending ending)
    {
        scene.Open([1], souls: 3, coins: 5);
        scene.RunSequence();
        Assert.True(scene.Card.IsShowing);
        Assert.True(scene.Ads.IsInterstitialAdPlaying);
        // Play is frozen under the card, yet the RunsOut case still closes it, so the countdown
        // cannot depend on scaled time.
        Assert.Equal(0f, scene.Game.Host.Time.TimeScale);
        Assert.False(ScorePanelScene.IsShown(Panel.continueButton));

        End(ending);
        Assert.False(scene.Card.IsShowing);
        Assert.False(scene.Ads.IsInterstitialAdPlaying);
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
        // The card and the button are checked straight after the ending, but the time scale and
        // the focus are given two more frames to settle.
        scene.Step(2);
        Assert.Equal(1f, scene.Game.Host.Time.TimeScale);
        // Continue now has the focus, so the Enter that skipped the card would finish the panel if
        // the same press were read twice.
        Assert.Same(Panel.continueButton, scene.Game.Host.Ui.Focused);
        // Continue is not pressed by the key that closed the card.
        Assert.Equal(0, scene.FinishedCount);
    }

    [Fact]
    public void A_finished_rewarded_advert_pays_the_levels_coins_once_more()
    {
        scene.Open([1], souls: 3, coins: 37);
        CountAndSkipInterstitial();
        Assert.True(Panel.earnCoinsButton!.Interactable);
        scene.Click(Panel.earnCoinsButton);
        // The button goes off as soon as the advert is asked for, before its result is known, so a
        // second click cannot start another one.
        Assert.False(Panel.earnCoinsButton.Interactable);
        Assert.True(scene.Card.IsShowing);
        scene.Step(ShowFrames);

        var dialog = PromptDialogController.Instance!;
        Assert.True(dialog.IsShowing);
        Assert.Equal("Congratulations!\nYou have earned 37 coins!", dialog.message!.Text);
        // Nothing is paid while the dialog is up. Confirming it adds the level's 37 coins again,
        // giving 37 + 37 = 74 in both the level count and the total.
        Assert.Equal(37, scene.Currency.Coins);
        scene.Tap(Key.Enter);
        Assert.False(dialog.IsShowing);
        Assert.Equal("74", Panel.collectedCoinsText!.Text);
        Assert.Equal(74, scene.Currency.CoinsCollectedInLevel);
        Assert.Equal(74, scene.Currency.Coins);
        Assert.False(Panel.earnCoinsButton.Interactable);
        Assert.True(Panel.IsRewardInCurrentLevelEarned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skipped_or_failed_rewarded_advert_pays_nothing(bool fails)
    {
        scene.Open([1], souls: 3, coins: 37);
        scene.RunSequence();
        if (fails)
        {
            // Asked for while the interstitial is still on screen, the advert cannot show.
            Panel.OnEarnCoinsButtonPressed();
            // Skipping here closes the interstitial; the rewarded request above opened no card of
            // its own.
            scene.Click(scene.Card.skipButton!);
        }
        else
        {
            scene.Click(scene.Card.skipButton!);
            scene.Click(Panel.earnCoinsButton!);
            Assert.True(scene.Card.IsShowing);
            scene.Click(scene.Card.skipButton!);
        }
        // Waits as long as a full advert would take, so a reward arriving late would still be
        // caught by the checks below.
        scene.Step(ShowFrames);
        Assert.False(PromptDialogController.Instance!.IsShowing);
        Assert.Equal(37, scene.Currency.Coins);
        Assert.Equal("37", Panel.collectedCoinsText!.Text);
        Assert.False(Panel.earnCoinsButton!.Interactable);
    }

    [Fact]
    public void No_coins_in_the_level_leaves_the_earn_button_shown_but_disabled()
    {
        scene.Open([1], souls: 3, coins: 0);
        CountAndSkipInterstitial();
        // An advert is ready, so it is the zero coins that keep the button disabled.
        Assert.True(scene.Ads.IsRewardedAdReady);
        Assert.True(ScorePanelScene.IsShown(Panel.earnCoinsButton));
        Assert.False(Panel.earnCoinsButton!.Interactable);
    }

    [Fact]
    public void Coming_back_from_the_market_shows_no_second_interstitial()
    {
        scene.Open([], souls: 3, coins: 2);
        CountAndSkipInterstitial();
        Panel.OnMarketButtonPressed();
        scene.Step(2);
        // Setting the status back returns to the panel from the market; the interstitial was
        // already handled on the first visit and must not come up again.
        scene.Screens.GaugesStatus = Shardkeep.Game.Ui.Screens.GaugesStatus.ScorePanel;
        scene.Step(ScorePanelScene.MAX_SEQUENCE_FRAMES / 2);
        Assert.False(scene.Card.IsShowing);
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
    }

    [Fact]
    public void A_result_for_another_placement_still_counts_as_handled_but_leaves_the_interstitial_playing()
    {
        var ads = scene.Ads;
        var handled = 0;
        ads.InterstitialAdHandledAction += () => handled++;
        ads.ShowInterstitialAd();
        Assert.True(ads.IsInterstitialAdPlaying);

        // The handled event goes out whatever the placement, so a waiting listener is released,
        // but the playing flag is cleared by a result for the interstitial's own placement.
        ads.InterstitialAdHandler(ads.rewardedAdPlacementID, AdShowResult.Finished);
        Assert.Equal(1, handled);
        Assert.True(ads.IsInterstitialAdPlaying);

        ads.InterstitialAdHandler(ads.interstitialPlacementID, AdShowResult.Failed);
        Assert.Equal(2, handled);
        Assert.False(ads.IsInterstitialAdPlaying);
    }

    /// <summary>
    /// A reward needs both the Finished result and the rewarded placement; the last three rows each
    /// break one of the two.
    /// </summary>
    [Theory]
    [InlineData(AdShowResult.Finished, "double_coins", 1)]
    [InlineData(AdShowResult.Skipped, "double_coins", 0)]
    [InlineData(AdShowResult.Failed, "double_coins", 0)]
    [InlineData(AdShowResult.Finished, "between_levels", 0)]
    public void Only_a_rewarded_advert_watched_to_the_end_rewards(AdShowResult result, string placement, int rewards)
    {
        var ads = scene.Ads;
        var rewarded = 0;
        ads.RewardedAdRewardedAction += () => rewarded++;
        ads.RewardedAdHandler(placement, result);
        Assert.Equal(rewards, rewarded);
    }

    [Fact]
    public void Readiness_is_reported_when_first_seen_and_whenever_it_changes()
    {
        var ads = scene.Ads;
        var reports = new List<bool>();
        ads.InterstitialAdReadyAction += reports.Add;
        // Setting the same service again makes its readiness count as unseen, so the new listener
        // gets a first report. Three steps yield a single true, which shows that an unchanged
        // state is not repeated.
        ads.UseService(ads.Service);
        scene.Step(3);
        Assert.Equal([true], reports);
        // Without a card to show on there is no advert.
        scene.Game.Host.Graph.Destroy(scene.Card.SceneObject);
        scene.Step(3);
        Assert.Equal([true, false], reports);
    }

    [Fact]
    public void Watching_the_readiness_and_counting_down_the_card_allocate_nothing()
    {
        // Warm-up frames keep one-time allocations out of the measured span.
        scene.Step(30);
        var before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));

        scene.Ads.ShowInterstitialAd();
        // Opening the card may allocate, so measuring starts a few frames into the countdown.
        scene.Step(5);
        before = AllocationCount.Start();
        scene.Step(60);
        Assert.Equal(0L, AllocationCount.Since(before));
        // The card is still up after 65 frames, so the measured 60 were spent counting down.
        Assert.True(scene.Card.IsShowing);
        Assert.Equal("Ends in 3", scene.Card.countdownText!.Text);
    }
}
