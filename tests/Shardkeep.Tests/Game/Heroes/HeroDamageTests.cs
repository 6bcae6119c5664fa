/*
 * Plays a real level per test and hits the hero directly through ApplyDamage, then steps frames to
 * see when health, death and the return to the menu react. Time is counted at 30 frames per
 * second, so step counts are chosen to fall just inside or outside a time limit. Tests of death go
 * on through the game-over text or the menu, and some into a second game, to show what the first
 * hero leaves behind.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

/// <summary>
/// The tests share static singletons such as GameManager.Instance. xUnit runs the tests of one
/// collection one after another, so two hosts of this collection do not overlap.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class HeroDamageTests
{
    [Fact]
    public void A_survived_hit_opens_a_one_second_window_and_nothing_else_lands_in_it()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var full = hero.CharacterProperties.Health;

        // Zero and negative damage change nothing and open no window either, or the 40 that
        // follows in the same frame would be blocked.
        hero.ApplyDamage(new DamageInfo(0f));
        hero.ApplyDamage(new DamageInfo(-5f));
        Assert.Equal(full, hero.CharacterProperties.Health);

        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(full - 40f, hero.CharacterProperties.Health);
        // One repeat in the same frame and one 25 frames later, about 0.83 seconds, both fall
        // inside the window.
        hero.ApplyDamage(new DamageInfo(40f));
        game.Step(25);
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(full - 40f, hero.CharacterProperties.Health);

        // Now 35 frames after the first hit, past the 30 of the window. The blocked hits did not
        // extend it.
        game.Step(10);
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(full - 80f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void A_hit_window_ending_during_the_salute_does_not_let_damage_in()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        hero.ApplyDamage(new DamageInfo(40f));
        game.Step(10);
        hero.BeginSalute();
        // The window runs out 30 frames after the hit, which is 20 frames into the salute. At 40
        // frames only the salute can still be holding damage off.
        game.Step(30);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(health, hero.CharacterProperties.Health);
        hero.EndSalute();
        // Ending the salute lets damage in at once, with no further step.
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(health - 40f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void A_scene_that_turns_damage_off_during_a_hit_window_keeps_it_off_until_it_turns_it_on()
    {
        using var game = new HeroGame(PlayableCharacter.Necromancer);
        var hero = game.Hero;
        hero.ApplyDamage(new DamageInfo(40f));
        game.Step(10);
        hero.IsDamageEnabled = false;
        // 50 frames after the hit the window is long over, so the block seen below comes from the
        // switch alone.
        game.Step(40);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(health, hero.CharacterProperties.Health);

        // Turning damage on ends a window still running, too.
        hero.IsDamageEnabled = true;
        // This hit opens a new window. The next one comes only five frames later and still counts,
        // which gives the 80 lost in total.
        hero.ApplyDamage(new DamageInfo(40f));
        game.Step(5);
        hero.IsDamageEnabled = true;
        hero.ApplyDamage(new DamageInfo(40f));
        Assert.Equal(health - 80f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void Damage_that_leaves_exactly_nothing_kills_locks_the_input_and_counts_the_death()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var hero = game.Hero;
        // Read before the hit, so the check is on a rise of one and not on an absolute count.
        var deaths = GamePlayObserver.Instance!.TotalPlayerDeathCount;
        // The boundary case: damage equal to the remaining health already kills.
        hero.ApplyDamage(new DamageInfo(hero.CharacterProperties.Health));

        Assert.Equal(0f, hero.CharacterProperties.Health);
        Assert.True(hero.IsDead);
        Assert.False(hero.IsInputEnabled.GetState());
        Assert.Contains(CallReason.Death, hero.IsInputEnabled.Locks);
        Assert.Equal(deaths + 1, GamePlayObserver.Instance.TotalPlayerDeathCount);
        game.Step(20);
        Assert.True(hero.AnimatorBase!.Animator.IsInState("Death"));

        // The root goes two seconds later; the game-over text comes after three.
        game.Step(45);
        // 65 frames have passed since the death, just over two seconds.
        Assert.True(hero.SceneObject.IsDestroyed);
        game.LeaveGameOver();
        game.Game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu), 200, "the return to the main menu");
        // Arriving at the menu drops the player record, and with it the dead hero.
        Assert.Null(GameManager.Instance!.PlayerInfo);
    }

    [Fact]
    public void After_a_death_a_new_game_plays_a_fresh_hero_with_the_hud_bound_to_it()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        game.Hero.ApplyDamage(new DamageInfo(10000f));
        game.LeaveGameOver();
        // Waits for both conditions, as the scene name alone does not show that the old record has
        // been cleared.
        game.Game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu) && GameManager.Instance!.PlayerInfo is null, 200, "the return to the main menu");
        game.Step(40);
        Assert.Null(Shardkeep.Game.Heroes.KnightController.Instance);

        var manager = GameManager.Instance!;
        // The record names the hero to play, so it has to be in place before NewGame is called.
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Ranger };
        Shardkeep.Game.Ui.Screens.ScreenGaugesController.Instance!.GaugesStatus = Shardkeep.Game.Ui.Screens.GaugesStatus.InGame;
        manager.NewGame();
        // The pattern is false while the record or the controller is still null, so it can be
        // polled from the first frame.
        game.Game.StepUntil(() => manager.PlayerInfo?.PlayerController is { PlatformBehaviour.IsGrounded: true }, 120, "the second hero");
        game.Step(10);
        var ranger = Assert.IsType<Shardkeep.Game.Heroes.RangerController>(manager.PlayerInfo!.PlayerController);
        Assert.Same(ranger, Shardkeep.Game.Heroes.RangerController.Instance);
        // The gauges must read the new record; one still bound to the dead knight's would show the
        // wrong values.
        Assert.Same(manager.PlayerInfo, ranger.GaugeController!.PlayerInfo);
        Assert.Equal(ranger.CharacterProperties.HealthMax, ranger.CharacterProperties.Health);
        Assert.Equal(1f, game.Game.Host.Time.TimeScale);
        Assert.True(ranger.IsInputEnabled.GetState());
        game.Hold(Shardkeep.Engine.Input.Key.Left, 5);
        // The spawn point is at x = 15, so a smaller x proves that the left key reaches the new
        // hero.
        Assert.True(game.Position.X < 15f);
        Assert.Empty(game.Game.Host.Errors);
    }

    [Fact]
    public void A_hit_on_the_swing_frame_switches_the_weapon_off_and_a_dead_hero_uses_no_items()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        game.Game.Input.TapKey(Shardkeep.Engine.Input.Key.J, game.Frame + 1);
        game.Game.StepUntil(() => hero.weaponCollider!.Enabled, 20, "the swing frame");
        // Lands while the weapon collider is on, so the swing is interrupted at the moment it
        // could do harm.
        hero.ApplyDamage(new DamageInfo(10f));
        game.Step(30);
        Assert.False(hero.weaponCollider!.Enabled);

        hero.ApplyDamage(new DamageInfo(10000f));
        var potion = new Shardkeep.Game.Items.GenericInventoryItem { itemType = Shardkeep.Game.Items.GenericItemType.HealthPotion, quantity = 2, maxQuantity = 5 };
        // A false result means the potion was refused; the health check below confirms that it
        // healed nothing.
        Assert.False(hero.OnGenericSlotItemSelected(potion));
        Assert.Equal(0f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void Leaving_for_the_menu_after_a_death_cancels_the_pending_return_so_the_next_game_plays_on()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        game.Hero.ApplyDamage(new DamageInfo(10000f));
        Assert.True(Shardkeep.Game.Ui.Screens.ScreenGaugesController.Instance!.InGameMenuLocked);
        var manager = GameManager.Instance!;
        manager.GotoMainMenu();
        game.Game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu), 60, "the main menu");
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Warrior };
        manager.NewGame();
        // 150 frames are five seconds, beyond the three after which the first death's game-over
        // text would come. A return left pending would have pulled the new game out of its level
        // by then.
        game.Step(150);
        Assert.Equal(nameof(Level.LevelTemplate), game.Game.Scene);
        Assert.IsType<Shardkeep.Game.Heroes.WarriorController>(manager.PlayerInfo?.PlayerController);
    }

    [Fact]
    public void With_the_cheat_on_the_hero_lives_on_at_zero_health()
    {
        using var game = new HeroGame(PlayableCharacter.Warrior);
        GameManager.Instance!.IsCheatEnabled = true;
        game.Hero.ApplyDamage(new DamageInfo(10000f));
        // Health stops at zero and does not go negative, though the damage is far larger.
        Assert.Equal(0f, game.Hero.CharacterProperties.Health);
        Assert.False(game.Hero.IsDead);
    }

    [Fact]
    public void Invulnerability_blocks_damage_for_ten_seconds_and_glows_meanwhile()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var hero = game.Hero;
        var invulnerability = hero.invulnerabilityController!;
        invulnerability.StartByOrbPickup();
        game.Step(2);
        Assert.True(invulnerability.glowEffectSpriteRenderer!.SceneObject.ActiveSelf);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, hero.CharacterProperties.Health);

        // With the two frames above this makes 307, just past the 300 of ten seconds.
        game.Step(305);
        Assert.False(invulnerability.IsInvulnerabilityActive);
        // The glow is checked a little after the state, which gives its renderer time to follow.
        game.Step(2);
        Assert.False(invulnerability.glowEffectSpriteRenderer.SceneObject.ActiveSelf);
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health - 50f, hero.CharacterProperties.Health);
    }
}
