/*
 * Checks what happens between a lost game and the return to the main menu. One test kills the hero
 * in a running level and holds an input through the delay; the other calls the game manager's
 * game-over task directly and presses a key late. Both step frames and read the text, the scene
 * and the manager through their static instances, which belong to the host that HeroGame owns.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

[Collection(GameHostCollection.Name)]
public sealed class GameOverTests
{
    /// <summary>
    /// Constants, since attribute arguments must be known at compile time; the words also appear in
    /// the test case names.
    /// </summary>
    public const string KEY = "key";
    public const string PAD = "pad button";
    public const string MOUSE = "mouse button";

    private const int FRAMES_PER_SECOND = 30;

    /// <summary>
    /// The hero dies: the level freezes at once (no crystal damage, no spawning, no menu) and the
    /// text comes three seconds later; an input already held then goes on at once.
    /// </summary>
    [Theory]
    [InlineData(KEY)]
    [InlineData(PAD)]
    [InlineData(MOUSE)]
    public void The_game_over_text_comes_three_seconds_after_the_death_and_a_held_input_ends_the_wait(string held)
    {
        using var hero = new HeroGame(PlayableCharacter.Knight);
        var game = hero.Game;
        var spawner = EnemySpawnManager.Instance!;
        Assert.True(spawner.IsSpawning);
        var spawned = 0;
        // Subscribed before the death with no frame stepped between, so the count holds only
        // enemies that come after it.
        spawner.EnemySpawned += _ => spawned++;
        var text = GameOverTextController.Instance!;
        var screens = ScreenGaugesController.Instance!;
        var crystal = hero.Crystal;
        var charge = crystal.Health;

        hero.Hero.HandleDeath(false);
        Assert.False(spawner.IsSpawning);
        Assert.True(screens.InGameMenuLocked);
        Assert.Equal(0f, hero.Hero.CharacterProperties.Health);
        Assert.Equal(0f, hero.Hero.CharacterProperties.Soul);

        // Held from before the text appears: the wait ends the moment it begins.
        var from = game.Frame + 1;
        // With a delay of 3 seconds this is 3 * 30 + 10 = 100 frames ahead, so the input is still
        // held when the text appears.
        var to = game.Frame + GameManager.GAME_OVER_DELAY * FRAMES_PER_SECOND + 10;
        _ = held switch
        {
            KEY => game.Input.HoldKey(Key.Right, from, (long)to),
            PAD => game.Input.HoldButton(GamepadButton.South, from, (long)to),
            _ => game.Input.HoldMouse(new Vector2(240, 200), from, (long)to),
        };
        // Escape one second into the freeze would open the pause menu if it were not locked; the
        // status check after the loop shows that it stayed shut.
        game.Input.TapKey(Key.Escape, game.Frame + 30);
        // Stops two frames short of the delay, 88 of 90, and the next wait allows four, so the
        // text is pinned to within a few frames.
        for (var i = 0; i < GameManager.GAME_OVER_DELAY * FRAMES_PER_SECOND - 2; i++)
        {
            game.Step();
            // Tries to damage the crystal on every frame; its health must still equal the charge
            // read before the death.
            crystal.Corrupt(5f);
            Assert.False(text.IsShown, $"the text showed {i + 1} frames after the death");
        }
        Assert.Equal(charge, crystal.Health);
        Assert.Equal(0, spawned);
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);

        game.StepUntil(() => text.IsShown, 4, "the game-over text");
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu after the held input");
        Assert.False(text.IsShown);
        Assert.False(GameManager.Instance!.IsGameOver);
    }

    [Fact]
    public void Without_input_the_text_waits_and_a_later_press_returns_to_the_main_menu_with_the_completion_step()
    {
        using var hero = new HeroGame(PlayableCharacter.Ranger);
        var game = hero.Game;
        var completed = 0;
        var gameOverActions = 0;
        var manager = GameManager.Instance!;
        // Counts calls in place of the manager's own action; it must run at once, before any frame
        // is stepped.
        manager.GameOverAction = () => gameOverActions++;
        manager.HandleGameOverTask(() => completed++, 2f, false);
        Assert.Equal(1, gameOverActions);

        // Two seconds is the delay passed above; two more frames let the text come up.
        game.Step(2 * FRAMES_PER_SECOND + 2);
        var text = GameOverTextController.Instance!;
        Assert.True(text.IsShown);
        game.Step(5 * FRAMES_PER_SECOND);
        Assert.True(text.IsShown);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Equal(0, completed);

        game.Input.TapKey(Key.Enter, game.Frame + 1);
        // The completion step runs with the press, ahead of the scene change that is waited for
        // next.
        game.Step(2);
        Assert.Equal(1, completed);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu");
        Assert.False(text.IsShown);
        Assert.Null(manager.PlayerInfo);
    }
}
