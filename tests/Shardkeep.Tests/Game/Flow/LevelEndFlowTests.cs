/*
 * Checks what follows a level: restart, next level, world map or end game, along with the cheat
 * notice that shares the on-screen message. LevelGame boots the host straight into a chosen world,
 * at its first or last level, and the tests then call GameManager as the game would. Where a score
 * panel comes up, they invoke its FinishedAction themselves to go on. Results are read from static
 * instances, so each host must be disposed before the next starts.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

[Collection(GameHostCollection.Name)]
public sealed class LevelEndFlowTests
{
    private const int FRAMES_PER_SECOND = 30;

    /// <summary>
    /// World indexes start at 0, so 4 is the fifth world. The caller must dispose the host.
    /// </summary>
    private static GameTestHost LevelGame(int world, bool lastLevel)
    {
        var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { StartWorldIndex = world, StartOnLastLevel = lastLevel });
        // The scene's name alone is not enough: the hero's controller must exist too, since the
        // tests use it straight away.
        game.StepUntil(() => game.Scene == nameof(Level.LevelTemplate) && GameManager.Instance!.PlayerInfo?.PlayerController is not null, 200, "the level");
        // Past the world banner.
        game.Step(60);
        return game;
    }

    [Fact]
    public void The_cheat_switch_does_nothing_in_the_main_menu()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(3);
        GameManager.Instance!.ToggleCheat();
        Assert.False(GameManager.Instance.IsCheatEnabled);
        Assert.False(OnScreenMessageController.Instance!.IsVisible);
    }

    [Fact]
    public void The_cheat_notice_shows_for_one_real_second_even_when_paused_and_not_over_another_message()
    {
        using var game = LevelGame(0, lastLevel: false);
        var manager = GameManager.Instance!;
        var message = OnScreenMessageController.Instance!;
        // Game time stands still from here, so only a timer on real time can take the notice away.
        game.Host.Time.TimeScale = 0f;

        manager.ToggleCheat();
        Assert.True(manager.IsCheatEnabled);
        Assert.Equal(GameManager.CHEAT_NOTICE + "enabled", message.Message);
        // Visible after 28 frames and gone after 31, which puts the end at about 30 frames, one
        // second.
        game.Step(FRAMES_PER_SECOND - 2);
        Assert.True(message.IsVisible);
        game.Step(3);
        Assert.False(message.IsVisible);

        message.Show("Hold on", 0f, false);
        // The switch itself still turns, but its notice gives way to the message already showing.
        manager.ToggleCheat();
        Assert.False(manager.IsCheatEnabled);
        Assert.Equal("Hold on", message.Message);
        game.Step(2 * FRAMES_PER_SECOND);
        Assert.True(message.IsVisible);
    }

    [Fact]
    public void A_message_shown_during_the_cheat_notice_stays_when_the_notice_ends()
    {
        using var game = LevelGame(0, lastLevel: false);
        var message = OnScreenMessageController.Instance!;
        GameManager.Instance!.ToggleCheat();
        game.Step(10);
        // Replaces the notice 10 frames in, while its timer is still running. When that timer ends
        // it must not hide a message that is no longer its own.
        message.Show("Hold on", 0f, false);
        game.Step(2 * FRAMES_PER_SECOND);
        Assert.True(message.IsVisible);
        Assert.Equal("Hold on", message.Message);
    }

    [Fact]
    public void A_restart_stops_the_spawning_before_the_level_reloads()
    {
        using var game = LevelGame(0, lastLevel: false);
        var spawner = Shardkeep.Game.Enemies.EnemySpawnManager.Instance!;
        Assert.True(spawner.IsSpawning);
        GameManager.Instance!.RestartScene();
        // Checked before any frame is stepped, so the stop must happen inside RestartScene itself.
        Assert.False(spawner.IsSpawning);
        // Compares with the old spawner, so that only a new instance from the reloaded level ends
        // the wait.
        game.StepUntil(() => Shardkeep.Game.Enemies.EnemySpawnManager.Instance is { IsSpawning: true } reloaded && reloaded != spawner, 60, "the reloaded level's spawning");
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
    }

    [Fact]
    public void Winning_the_last_level_of_the_last_world_skips_the_score_panel_for_the_end_game()
    {
        using var game = LevelGame(4, lastLevel: true);
        Assert.True(LevelManager.Instance!.IsThisLastLevel);
        var screens = ScreenGaugesController.Instance!;
        // There is no further world, so the sequence starts directly and also marks the single
        // mode as completed.
        GameManager.Instance!.GotoNextLevel();
        game.StepUntil(() => EndGameController.Instance!.IsPlaying, 2 * FRAMES_PER_SECOND, "the end-game sequence");
        Assert.NotEqual(GaugesStatus.ScorePanel, screens.GaugesStatus);
        Assert.True(GamePlayObserver.Instance!.FirstCompleteSingleMode);
        Assert.True(GamePlayObserver.Instance.IsWorld5Complete);
        Assert.Equal(0f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void Winning_a_worlds_last_level_shows_the_score_panel_then_the_world_map_without_a_fade_in()
    {
        using var game = LevelGame(1, lastLevel: true);
        var screens = ScreenGaugesController.Instance!;
        // The map stands in for the world map screen: only that it is shown, and how, matters here.
        var map = game.Host.Graph.Instantiate(new ObjectTemplate("WorldMapStandIn", _ => { }));
        // Hidden and put in place before the level is won, so that the screen change finds a map
        // to show.
        map.SetActive(false);
        screens.worldMap = map;

        GameManager.Instance!.GotoNextLevel();
        game.StepUntil(() => screens.GaugesStatus == GaugesStatus.ScorePanel, 2 * FRAMES_PER_SECOND, "the score panel");
        Assert.True(GamePlayObserver.Instance!.IsWorld2Complete);
        // The index has already moved on to the next world while the score panel is up, though the
        // completion mark went to the world just won.
        Assert.Equal(2, LevelManager.Instance!.WorldIndex);
        game.Step(3 * FRAMES_PER_SECOND);

        // Stands for the panel's continue button, whose own path is not under test here.
        screens.ScorePanelController!.FinishedAction!();
        game.StepUntil(() => screens.GaugesStatus == GaugesStatus.WorldMap, 2 * FRAMES_PER_SECOND, "the world map");
        var fade = FadeScreenEffectController.Instance!;
        // The map fades itself in: the cover stays dark over it.
        game.Step(2 * FRAMES_PER_SECOND);
        // An alpha of 1 two seconds later means that no fade-in was started by the level flow.
        Assert.Equal(1f, fade.CoverColor.A);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
    }

    [Fact]
    public void Winning_a_level_within_a_world_goes_through_the_score_panel_into_the_next_level()
    {
        using var game = LevelGame(0, lastLevel: false);
        var screens = ScreenGaugesController.Instance!;
        var hero = GameManager.Instance!.PlayerInfo!.PlayerController!;
        GameManager.Instance.GotoNextLevel();
        Assert.True(hero.IsLevelFinished);
        game.StepUntil(() => screens.GaugesStatus == GaugesStatus.ScorePanel, 2 * FRAMES_PER_SECOND, "the score panel");
        Assert.False(GamePlayObserver.Instance!.IsWorld1Complete);
        game.Step(3 * FRAMES_PER_SECOND);

        screens.ScorePanelController!.FinishedAction!();
        // The same hero object is carried into the next level, and its finished mark must be
        // cleared there.
        game.StepUntil(() => screens.GaugesStatus == GaugesStatus.InGame && !hero.IsLevelFinished, 3 * FRAMES_PER_SECOND, "the next level");
        Assert.Equal(1, LevelManager.Instance!.LevelIndexInTheWorld);
        game.StepUntil(() => FadeScreenEffectController.Instance!.CoverColor.A == 0f, 2 * FRAMES_PER_SECOND, "the level's fade-in");
    }
}
