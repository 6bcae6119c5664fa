/*
 * Checks the score panel's counting sequence, how a press skips it, and the texts and buttons it
 * leaves behind. xUnit creates the class anew for each case, so every test gets a fresh
 * ScorePanelScene and disposes it afterwards. A test opens the panel with chosen numbers, steps
 * until some part appears, then reads the panel's state. The sequence runs victims, souls, coins,
 * buttons, so one part appearing marks the end of the one before. Frames convert to seconds at 30
 * a second.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Score;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Score;

[Collection(GameHostCollection.Name)]
public sealed class ScorePanelTests : IDisposable
{
    private readonly ScorePanelScene scene = new();

    public void Dispose() => scene.Dispose();

    private ScorePanelController Panel => scene.Panel;

    [Fact]
    public void Victims_without_deaths_get_no_cell_and_the_rest_count_up_in_list_order()
    {
        scene.Open([3, 0, 2], souls: 10, coins: 4);
        // The souls title appears only after the last victim cell has finished, so the cells can
        // be read in their final state here.
        scene.StepUntil(() => Panel.collectedSoulsTitleText!.SceneObject.ActiveSelf, "the souls counter");
        Assert.Equal(["3", "2"], scene.Cells().Select(c => c.scoreText!.Text));
        Assert.All(scene.Cells(), c => Assert.True(c.IsAnimationFinished));
    }

    [Fact]
    public void A_level_without_kills_goes_straight_to_the_souls()
    {
        scene.Open([], souls: 10, coins: 4);
        // Taken before any frame is stepped, so the difference below covers the whole fade, with
        // three frames of slack.
        var shown = scene.Frame;
        scene.StepUntil(() => Panel.collectedSoulsTitleText!.SceneObject.ActiveSelf, "the souls counter");
        Assert.Empty(scene.Cells());
        // Only the fade in comes first.
        Assert.InRange(scene.Frame - shown, 1, (int)(ScorePanelController.FADE_IN_SECONDS * 30) + 3);
    }

    [Fact]
    public void A_press_finishes_every_count_at_once_and_skips_the_pauses()
    {
        scene.Open([5, 9], souls: 250, coins: 37);
        // The press comes while the first cell is counting and the second does not exist yet, so
        // skipping must also create the cell that ends at 9.
        scene.StepUntil(() => scene.Cells().Count == 1, "the first cell");
        scene.Step(3);
        Assert.True(Panel.skipHintText!.SceneObject.ActiveSelf);
        scene.Tap(Key.Space);
        scene.Step();
        Assert.True(Panel.IsSequenceFinished);
        Assert.False(Panel.skipHintText.SceneObject.ActiveSelf);
        Assert.Equal(["5", "9"], scene.Cells().Select(c => c.scoreText!.Text));
        Assert.Equal("250", Panel.collectedSoulsText!.Text);
        Assert.Equal("37", Panel.collectedCoinsText!.Text);
        Assert.Equal(Panel.counterTextColor, Panel.collectedCoinsText.Color);
        Assert.Equal(Panel.visibleColor, Panel.coinIconImage!.Color);
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
    }

    /// <summary>The press that ends the counting is spent there: it never also presses the button that then takes the focus.</summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void The_press_that_finishes_the_counting_does_not_also_continue(Key key)
    {
        scene.Open([5, 9], souls: 250, coins: 37);
        scene.StepUntil(() => scene.Cells().Count == 1, "the first cell");
        scene.Tap(key);
        scene.StepUntil(() => Panel.IsSequenceFinished, "the end of the counting", 3);
        // Ten idle frames give a press that leaked through to the continue button time to show up
        // in FinishedCount.
        scene.Step(10);
        Assert.Equal(0, scene.FinishedCount);
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
        // A second, separate press does continue, which proves that the button was ready and the
        // zero above was no accident.
        scene.Tap(Key.Enter);
        Assert.Equal(1, scene.FinishedCount);
    }

    [Fact]
    public void Without_a_press_the_buttons_wait_for_two_pauses_after_the_coins()
    {
        // Counting to zero still takes the full count time, which is why COUNT_SECONDS is part of
        // the expected sum.
        scene.Open([], souls: 0, coins: 0);
        scene.StepUntil(() => Panel.collectedCoinsText!.SceneObject.ActiveSelf, "the coin counter");
        var coinsShown = scene.Frame;
        scene.StepUntil(() => ScorePanelScene.IsShown(Panel.continueButton), "the continue button");
        var seconds = (scene.Frame - coinsShown) / 30f;
        var expected = ScorePanelController.TITLE_FADE_SECONDS + ScorePanelController.COUNT_SECONDS + 2 * ScorePanelController.PAUSE_SECONDS;
        // The tolerance of 0.2 seconds is six frames either way.
        Assert.InRange(seconds, expected - 0.2f, expected + 0.2f);
    }

    [Fact]
    public void Counting_to_250_in_a_second_plays_about_ten_sounds()
    {
        scene.Open([], souls: 250, coins: 0);
        scene.StepUntil(() => Panel.collectedCoinsText!.SceneObject.ActiveSelf, "the coin counter");
        Assert.Equal("250", Panel.collectedSoulsText!.Text);
        // 250 units give about ten sounds, so they cannot be played once per unit. With no
        // victims, and the coins only just appearing, these all come from the souls.
        Assert.InRange(Panel.CountSoundsPlayed, 9, 11);
    }

    [Theory]
    [InlineData(3, false, "LEVEL 3 COMPLETED!")]
    [InlineData(1, false, "LEVEL 1 COMPLETED!")]
    [InlineData(1, true, "WORLD 1 COMPLETED!")]
    public void The_ribbon_names_the_completed_level_or_world(int levelNumber, bool worldCompleted, string title)
    {
        // With worldCompleted set, Open jumps to the last level and ignores levelNumber. No frame
        // is stepped before the checks, so the ribbon must be right as soon as the panel shows.
        scene.Open([], souls: 0, coins: 0, levelNumber, worldCompleted);
        Assert.Equal(title, Panel.ribbonTitleText!.Text);
        Assert.Equal(worldCompleted ? Panel.ribbonWorldClearedColor : Panel.ribbonLevelClearedColor, Panel.ribbon!.Color);
        Assert.Equal(worldCompleted, Panel.IsCharacterUnlocked);
    }

    [Fact]
    public void Completing_the_first_world_announces_the_second_worlds_hero_once()
    {
        scene.Open([], souls: 0, coins: 0, worldCompleted: true);
        scene.RunSequence();
        Assert.True(Panel.characterUnlockedTextContainer!.ActiveSelf);
        Assert.Equal("Ranger", Panel.unlockedCharacterNameText!.Text);
        Assert.NotNull(Panel.characterPortrait!.Sprite);

        // The same world again in this run: the hero is free already.
        scene.Panel.OnContinueButtonPressed();
        scene.Open([], souls: 0, coins: 0, worldCompleted: true);
        Assert.False(Panel.IsCharacterUnlocked);
        Assert.False(Panel.characterUnlockedTextContainer.ActiveSelf);
    }

    [Fact]
    public void Without_adverts_the_buttons_follow_the_count_and_earning_stays_disabled()
    {
        scene.Open([2], souls: 5, coins: 37);
        scene.RunSequence();
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
        Assert.True(Panel.continueButton!.Interactable);
        Assert.True(ScorePanelScene.IsShown(Panel.earnCoinsButton));
        // The earn button stays visible without adverts but cannot be used.
        Assert.False(Panel.earnCoinsButton!.Interactable);
        Assert.True(ScorePanelScene.IsShown(Panel.marketButton));
        Assert.True(Panel.marketButton!.Interactable);
        // The focus is read one frame after the buttons appear.
        scene.Step();
        Assert.Same(Panel.continueButton, scene.Game.Host.Ui.Focused);
    }

    [Fact]
    public void Continue_resets_the_levels_coins_and_runs_the_finished_action()
    {
        scene.Open([], souls: 5, coins: 37);
        scene.RunSequence();
        // Enter reaches the continue button because it holds the focus once the sequence is over.
        scene.Tap(Key.Enter);
        Assert.Equal(1, scene.FinishedCount);
        // Only the level's own count goes back to zero; the 37 coins stay in the player's total.
        Assert.Equal(0, scene.Currency.CoinsCollectedInLevel);
        Assert.Equal(37, scene.Currency.Coins);
    }

    [Fact]
    public void Coming_back_from_the_market_shows_the_panel_as_it_was_left()
    {
        scene.Open([4], souls: 30, coins: 6);
        scene.RunSequence();
        // Kept to show later that nothing was counted again: a restarted count would play more
        // sounds.
        var sounds = Panel.CountSoundsPlayed;
        var cell = scene.Cells().Single();
        Panel.OnMarketButtonPressed();
        Assert.Equal(GaugesStatus.Market, scene.Screens.GaugesStatus);
        Assert.False(Panel.SceneObject.ActiveInHierarchy);
        scene.Step(5);

        scene.Screens.GaugesStatus = GaugesStatus.ScorePanel;
        // Two seconds are enough for a restarted sequence to show itself.
        scene.Step(60);
        // The same cell object must still be there, not a rebuilt one with an equal number.
        Assert.Same(cell, scene.Cells().Single());
        Assert.Equal("4", cell.scoreText!.Text);
        Assert.Equal("30", Panel.collectedSoulsText!.Text);
        Assert.Equal(sounds, Panel.CountSoundsPlayed);
        Assert.True(ScorePanelScene.IsShown(Panel.continueButton));
    }

    [Fact]
    public void A_new_showing_starts_over_with_empty_counters()
    {
        scene.Open([4], souls: 30, coins: 6);
        scene.RunSequence();
        scene.Panel.OnContinueButtonPressed();
        // Unlike a return from the market, an opening after Continue must clear everything. The
        // checks follow without a step, so the clearing has to happen on showing.
        scene.Open([], souls: 8, coins: 0, levelNumber: 2);
        Assert.Empty(scene.Cells());
        Assert.False(Panel.collectedSoulsText!.SceneObject.ActiveSelf);
        Assert.False(ScorePanelScene.IsShown(Panel.continueButton));
        Assert.False(ScorePanelScene.IsShown(Panel.earnCoinsButton));
        Assert.False(PromptDialogController.Instance!.IsShowing);
    }
}
