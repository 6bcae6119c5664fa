using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

/// <summary>A whole level per hero, played through the keyboard: every action once, then the crystal healed.</summary>
[Collection(GameHostCollection.Name)]
public sealed class HeroLevelRunTests
{
    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Ranger)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Necromancer)]
    [InlineData(PlayableCharacter.Warrior)]
    public void A_level_played_with_every_action_ends_in_the_salute_and_one_step_to_the_next_level(PlayableCharacter character)
    {
        using var game = new HeroGame(character);
        var nextLevelCalls = 0;
        var original = LightStoneOutcomeHooks.GotoNextLevel;
        LightStoneOutcomeHooks.GotoNextLevel = () =>
        {
            nextLevelCalls++;
            original?.Invoke();
        };
        var hero = game.Hero;
        var inventory = InventoryManager.Instance!;
        var swords = inventory.AddItem(new WeaponInventoryItem { weaponType = WeaponItemType.Sword, quantity = 5 })!;
        var potions = inventory.AddItem(new GenericInventoryItem { itemType = GenericItemType.HealthPotion, maxQuantity = 5, quantity = 2, coolDown = 3f })!;
        hero.OnWeaponSlotItemSelected((WeaponInventoryItem)swords.InventoryItem!);

        // Walk right and back, jump, attack, throw.
        var start = game.Position.X;
        game.Hold(Key.Right, 6);
        Assert.True(game.Position.X > start + 1f);
        game.Hold(Key.Left, 6);
        game.Tap(Key.Space);
        game.Step(3);
        Assert.False(hero.PlatformBehaviour!.IsGrounded);
        game.Step(30);
        game.Tap(Key.J);
        game.Step(12);
        game.Tap(Key.K);
        Assert.Equal(4, swords.InventoryItem!.quantity);
        game.Step(12);

        // Take a hit and drink a potion.
        var max = hero.CharacterProperties.HealthMax;
        hero.ApplyDamage(new DamageInfo(60f));
        Assert.True(hero.OnGenericSlotItemSelected((GenericInventoryItem)potions.InventoryItem!));
        Assert.Equal(MathF.Min(max, max - 60f + 0.25f * max), hero.CharacterProperties.Health);

        // The power, then its special attack and throw.
        hero.AddSoul(hero.specialPowerProperties.cost);
        game.Tap(Key.L);
        Assert.True(hero.IsSpecialPowerActive);
        game.Tap(Key.J);
        game.Step(15);
        game.Tap(Key.K);
        game.Step(15);

        // Heal the crystal to full, fed with souls as if enemies kept dying.
        HeroSoulTests.HealCrystalToFull(game);
        game.Step(3);
        Assert.Contains(CallReason.Salute, hero.IsInputEnabled.Locks);
        game.Step(15);
        Assert.True(hero.AnimatorBase!.Animator.IsInState("Salute"));
        Assert.False(hero.IsSpecialPowerActive);

        game.Game.StepUntil(() => nextLevelCalls > 0, 200, "the step to the next level");
        game.ContinueFromScorePanel();
        game.Step(200);
        Assert.Equal(1, nextLevelCalls);
        Assert.Empty(game.Game.Host.Errors);

        // The same hero plays the second level, back at the spawn point and free to move.
        Assert.Equal(1, Shardkeep.Game.Levels.LevelManager.Instance!.LevelIndex);
        Assert.Same(hero, game.Hero);
        Assert.False(hero.SceneObject.IsDestroyed);
        Assert.False(hero.IsLevelFinished);
        Assert.True(hero.IsInputEnabled.GetState());
        Assert.Equal(15f, game.Position.X, 1);
    }
}
