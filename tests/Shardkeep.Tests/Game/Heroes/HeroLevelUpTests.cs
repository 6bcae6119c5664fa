/*
 * Checks how a level up takes over the hero and the game, and how its input and damage locks mix
 * with those of other features. Each test builds its own HeroGame, sets state on the hero
 * directly, then steps frames or taps keys and reads the result. A level up runs in a fixed order:
 * experience starts it at once, the time scale drops to zero some frames later, and a pick in the
 * panel ends it. The tests have to wait for each of these stages before they go on.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroLevelUpTests
{
    [Fact]
    public void A_level_up_stops_the_hero_under_the_light_then_the_game_until_an_attribute_is_picked()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var starts = 0;
        var ends = 0;
        hero.LevelUpStartAction = () => starts++;
        hero.LevelUpEndAction = () => ends++;
        // The hero is hurt first so that the full health at the end proves a refill.
        hero.ApplyDamage(new DamageInfo(100f));
        game.Step(31);

        // Five points more than needed, and no frame is stepped: level, callback and locks must
        // all have changed inside AddExp.
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp + 5);
        Assert.True(hero.IsLevelingUp);
        Assert.Equal(2, hero.PlayerExpInfo.Level);
        Assert.Equal(1, starts);
        Assert.False(hero.IsInputEnabled.GetState());
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, hero.CharacterProperties.Health);
        // Even 10000 points leave the level at 2, so a running level up cannot set off another.
        hero.PlayerExpInfo.AddExp(10000);
        Assert.Equal(2, hero.PlayerExpInfo.Level);

        game.Game.StepUntil(() => game.Game.Host.Time.TimeScale == 0f, 60, "the game pausing once the shaft is down");
        var position = game.Position;
        game.Hold(Key.Right, 5);
        Assert.Equal(position, game.Position);

        // Past the panel's first moments (presses are ignored then), down to Health, confirm; the
        // panel answers after its little animation in real time.
        game.Step(10);
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        game.Game.StepUntil(() => !hero.IsLevelingUp, 90, "the attribute being applied");
        Assert.Equal(1f, game.Game.Host.Time.TimeScale);
        // The Knight starts with a maximum of 350, so the level up with its Health point is worth
        // 50, and current health is raised to the new maximum as well.
        Assert.Equal(6, hero.CharacterAttributes.Health);
        Assert.Equal(400f, hero.CharacterProperties.HealthMax);
        Assert.Equal(400f, hero.CharacterProperties.Health);
        Assert.True(hero.IsInputEnabled.GetState());
        Assert.False(ScreenGaugesController.Instance.InGameMenuLocked);
        Assert.Equal(1, ends);
    }

    public enum SceneDuringLevelUp
    {
        Salute,
        Scripted,
    }

    [Theory]
    [InlineData(SceneDuringLevelUp.Salute)]
    [InlineData(SceneDuringLevelUp.Scripted)]
    public void A_level_up_that_ends_inside_a_scene_leaves_damage_off_until_the_scene_ends(SceneDuringLevelUp scene)
    {
        using var game = new HeroGame(PlayableCharacter.Warrior);
        var hero = game.Hero;
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp);
        Assert.True(hero.IsLevelingUp);
        // The scene begins while the level up still holds damage off, so the two overlap and the
        // level up is the first to end.
        if (scene == SceneDuringLevelUp.Salute)
            hero.BeginSalute();
        else
            hero.IsDamageEnabled = false;

        game.Game.StepUntil(() => game.Game.Host.Time.TimeScale == 0f, 60, "the game pausing once the shaft is down");
        game.Step(10);
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        game.Game.StepUntil(() => !hero.IsLevelingUp, 90, "the attribute being applied");
        // Forty frames give anything that the level up might switch back on late the time to show
        // itself.
        game.Step(40);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, hero.CharacterProperties.Health);
        Assert.False(hero.IsDamageEnabled);

        if (scene == SceneDuringLevelUp.Salute)
            hero.EndSalute();
        else
            hero.IsDamageEnabled = true;
        // No frame passes between the end of the scene and this hit, so damage must be back at
        // once and in full.
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health - 50f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void Any_screen_over_the_game_locks_the_hero_and_back_in_play_only_that_lock_goes()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var hero = game.Hero;
        var screens = ScreenGaugesController.Instance!;
        // Input is locked once per CallReason and GetState is true only when no lock is left.
        // Closing the menu therefore removes Menu, while GiantDemon still holds the input.
        hero.IsInputEnabled.SetState(false, CallReason.GiantDemon);
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        Assert.Contains(CallReason.Menu, hero.IsInputEnabled.Locks);
        screens.GaugesStatus = GaugesStatus.InGame;
        Assert.DoesNotContain(CallReason.Menu, hero.IsInputEnabled.Locks);
        Assert.False(hero.IsInputEnabled.GetState());

        // This lock has to go first, or the last check would pass without the menu locking
        // anything.
        hero.IsInputEnabled.SetState(true, CallReason.GiantDemon);
        // Past the world banner, which keeps the menu shut while it shows.
        game.Step(50);
        game.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.InGameMenu, screens.GaugesStatus);
        Assert.False(hero.IsInputEnabled.GetState());
    }
}
