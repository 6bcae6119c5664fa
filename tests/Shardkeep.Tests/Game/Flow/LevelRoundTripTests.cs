/*
 * Plays levels through WholeGame, which fights, feeds crystals and taps keys, and checks three
 * endings: a win, a lost crystal and the Reaper. Slow parts are shortened by setting a crystal's
 * health or the spawner's period, and the game then runs on by itself. Each wait has a frame limit
 * and a description of what it waits for. The two lost games share LeaveGameOver for the way back
 * to the main menu.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Score;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

/// <summary>Whole levels played from the loading scene to their end and on to what follows.</summary>
[Collection(GameHostCollection.Name)]
public sealed class LevelRoundTripTests
{
    /// <summary>
    /// Turns the limits below from seconds into frames, so 90 * FPS is a minute and a half of play.
    /// </summary>
    private const int FPS = WholeGame.FRAMES_PER_SECOND;
    /// <summary>
    /// The least number of kills to fight for; more may fall before the level ends, so the checks
    /// count the real kills.
    /// </summary>
    private const int KILLS = 3;

    /// <summary>A seed whose first level has its crystal on the floor, in walking reach of the hero.</summary>
    private const int FLOOR_CRYSTAL_SEED = 1;

    [Fact]
    public void A_level_won_after_a_fight_counts_its_victims_souls_and_coins_and_continues_into_level_two()
    {
        using var game = new WholeGame(FLOOR_CRYSTAL_SEED);
        var crystal = Assert.Single(game.Crystals);
        // The hero has to reach the crystal on foot, so a layout that puts it higher fails here
        // with a clear reason and not in a later timeout.
        Assert.True(crystal.Transform.Position.Y <= WholeGame.FLOOR_TOP, $"the crystal at {crystal.Transform.Position} is off the floor");
        game.FightUntil(KILLS, 90 * FPS);
        // Healing a whole crystal takes minutes of fighting; a sliver is left for the hero's souls.
        crystal.Health = crystal.healthMax - 1f;
        game.FeedUntilHealed(crystal, 20 * FPS);

        var screens = ScreenGaugesController.Instance!;
        game.StepUntil(() => screens.GaugesStatus == GaugesStatus.ScorePanel, 6 * FPS, "the score panel");
        // Taken once the score panel is up, so kills made while the crystal was being fed are
        // included.
        var killed = game.KilledEnemies().ToList();
        var rank = GamePlayObserver.Instance!.CurrentLevelRankInfo;
        Assert.Equal(killed.Count, rank.VictimList.Sum(victim => victim.numberOfDeaths));
        // Rounds each enemy's soul before adding, as the level's total does; rounding the sum
        // could give another number.
        Assert.Equal(killed.Sum(enemy => (int)MathF.Round(enemy.enemyProperties.Soul, MidpointRounding.ToEven)), rank.CurrentLevelTotalSoul);
        var coins = CurrencyManager.Instance!.CoinsCollectedInLevel;

        var panel = screens.ScorePanelController!;
        game.StepUntil(() => panel.IsSequenceFinished, 20 * FPS, "the end of the counting");
        var cells = new List<VictimInfoCellController>();
        panel.victimLayout!.GetComponentsInChildren(cells);
        // Kinds without deaths get no cell, and the rest must appear in the order of the victim
        // list, since cells are compared by position.
        var shown = rank.VictimList.Where(victim => victim.numberOfDeaths > 0).ToList();
        Assert.Equal(shown.Count, cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            Assert.Same(shown[i].sprite, cells[i].victimImage!.Sprite);
            Assert.Equal(shown[i].numberOfDeaths.ToString(), cells[i].scoreText!.Text);
        }
        Assert.Equal(rank.CurrentLevelTotalSoul.ToString(), panel.collectedSoulsText!.Text);
        Assert.Equal(coins.ToString(), panel.collectedCoinsText!.Text);
        Assert.True(panel.CountSoundsPlayed > 0, "nothing was counted up");

        // Gives the interface two frames to move the focus to the button, which Enter then
        // presses.
        game.Step(2);
        Assert.Same(panel.continueButton, game.Game.Host.Ui.Focused);
        game.Tap(Key.Enter);
        var banner = OnScreenMessageController.Instance!;
        // The level index starts at 0, so 1 names the second level.
        var levelTwo = GameManager.GetWorldInfoMessage(LevelManager.Instance!.CurrentWorld.name, 1);
        game.StepUntil(() => banner.IsVisible && banner.Message == levelTwo, 6 * FPS, "level 2's banner");
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);
        Assert.Equal(1, LevelManager.Instance.LevelIndexInTheWorld);
    }

    [Fact]
    public void A_level_lost_to_a_corrupted_crystal_ends_in_the_demons_hand_and_a_key_returns_to_the_main_menu()
    {
        using var game = new WholeGame();
        var crystal = Assert.Single(game.Crystals);
        // Corrupting a crystal by itself takes minutes; it is left a breath from losing.
        crystal.Health = 0.5f;
        var demon = GiantDemonController.Instance!;
        game.StepUntil(() => demon.IsFollowing, 30 * FPS, "the crystal being lost and the demon coming");
        Assert.Equal(0f, crystal.Health);
        game.StepUntil(() => demon.IsCaught, 10 * FPS, "the giant demon catching the hero");
        // The hero's object is switched off when caught.
        Assert.False(game.Hero.SceneObject.ActiveSelf);

        LeaveGameOver(game);
    }

    [Fact]
    public void When_the_timer_runs_out_the_Reaper_rises_and_its_scythe_kills_the_hero()
    {
        using var game = new WholeGame();
        var spawner = game.Spawner;
        // The timer is set when the spawning starts: the level's spawner is restarted on a short one.
        spawner.tuning = spawner.tuning with { bigReaperSpawnPeriod = 3 };
        spawner.StopSpawning();
        spawner.StartSpawning();
        Assert.Equal(3, spawner.ReaperTimerTotal);
        BigReaperController? reaper = null;
        // Subscribed before any frame is stepped, so the spawn cannot be missed; the Reaper is
        // kept for the distance check.
        spawner.ReaperSpawned += spawnedReaper => reaper = spawnedReaper;

        game.StepUntil(() => reaper is not null, 5 * FPS, "the Reaper coming at zero");
        // The timer reads -1, not 0, once the Reaper has been spawned.
        Assert.Equal(-1, spawner.ReaperTimerLeft);
        game.StepUntil(() => reaper!.IsHunting, 5 * FPS, "the Reaper rising");
        var hero = game.Hero;
        var healthBefore = hero.CharacterProperties.Health;
        // The condition runs again and again during the wait and notes the health only while the
        // hero lives, so healthBefore ends as the last value seen before the fatal blow.
        game.StepUntil(() =>
        {
            if (!hero.IsDead)
                healthBefore = hero.CharacterProperties.Health;
            return hero.IsDead;
        }, 20 * FPS, "the Reaper killing the hero");
        // One blow from full strength: no enemy but the scythe hits that hard.
        Assert.True(healthBefore > MaxEnemyDamage(game), $"the hero had {healthBefore} health left before the blow");
        // The Reaper must also be close by, within 3 units, for the blow to be put down to its
        // scythe.
        Assert.True(System.Numerics.Vector2.Distance(reaper!.Transform.Position, hero.Transform.Position) < 3f);

        LeaveGameOver(game);
    }

    /// <summary>
    /// Max throws on an empty sequence of floats, so a level without spawned enemies gives 0.
    /// </summary>
    private static float MaxEnemyDamage(WholeGame game) => game.Spawned.Count == 0 ? 0f : game.Spawned.Max(enemy => enemy.enemyProperties.Damage);

    /// <summary>The game-over text shows, a key goes on, and the main menu comes back.</summary>
    private static void LeaveGameOver(WholeGame game)
    {
        // Call it only after the game is lost. It also checks that the run is cleared, with no
        // PlayerInfo left in the menu.
        var text = GameOverTextController.Instance!;
        game.StepUntil(() => text.IsShown, 8 * FPS, "the game-over text");
        game.Tap(Key.Enter);
        game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu), 3 * FPS, "the main menu");
        Assert.False(text.IsShown);
        Assert.Null(GameManager.Instance!.PlayerInfo);
    }
}
