/*
 * Checks the special powers, the throwing of weapons and how both behave when a dash, a salute,
 * death or a won level gets in the way. A power follows one cycle: soul is filled to its cost, L
 * or ActivateSpecialPower spends it, the power runs for its duration and then rests for its
 * coolDown. The tests turn these times into frames at 30 to the second and add a few as margin.
 * While a power runs, the attack and throw keys can do something else for each hero, which the
 * tests read from pools, animator states and the projectiles found by Flying.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroPowerTests
{
    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Ranger)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Necromancer)]
    [InlineData(PlayableCharacter.Warrior)]
    public void The_power_starts_at_exactly_its_cost_then_rests_and_cannot_be_started_again_meanwhile(PlayableCharacter character)
    {
        using var game = new HeroGame(character);
        var hero = game.Hero;
        var power = hero.specialPowerProperties;
        var uses = GamePlayObserver.Instance!.TotalSpecialPowerUsageCount;
        // One point short of the cost must not start the power; the single point added below makes
        // it exactly enough, and starting it empties the soul to 0.
        hero.AddSoul(power.cost - 1f);
        game.Tap(Key.L);
        Assert.False(hero.IsSpecialPowerActive);

        hero.AddSoul(1f);
        game.Tap(Key.L);
        Assert.True(hero.IsSpecialPowerActive);
        Assert.Equal(0f, hero.CharacterProperties.Soul);
        Assert.Equal(uses + 1, GamePlayObserver.Instance.TotalSpecialPowerUsageCount);

        // The soul is filled again during the power, so a second start would be possible if cost
        // were the only condition. The untouched amount proves that L was ignored.
        hero.AddSoul(power.cost);
        game.Tap(Key.L);
        Assert.Equal(power.cost, hero.CharacterProperties.Soul);

        // The full cost is still in hand when the power ends, so only the rest can be what blocks
        // the next start.
        game.Step((int)(power.duration * 30f) + 2);
        Assert.False(hero.IsSpecialPowerActive);
        Assert.False(hero.IsSpecialPowerActivationPossible());
        game.Tap(Key.L);
        Assert.False(hero.IsSpecialPowerActive);

        game.Step((int)(power.coolDown * 30f) + 2);
        Assert.True(hero.IsSpecialPowerActivationPossible());
    }

    [Fact]
    public void Death_ends_the_power_and_leaves_it_ready()
    {
        using var game = new HeroGame(PlayableCharacter.Warrior);
        var hero = game.Hero;
        hero.AddSoul(hero.specialPowerProperties.cost);
        hero.ActivateSpecialPower();
        // Far more than any health here. Death ends the power within the call and skips the rest a
        // normal end would begin.
        hero.ApplyDamage(new DamageInfo(10000f));
        Assert.False(hero.IsSpecialPowerActive);
        Assert.True(hero.IsSpecialPowerCooledDown);
    }

    [Fact]
    public void During_the_power_a_throw_launches_the_special_projectile_and_leaves_the_weapon_stack_alone()
    {
        using var game = new HeroGame(PlayableCharacter.Necromancer);
        var hero = game.Hero;
        // An empty stack would leave nothing to throw, so reaching SpecialThrow shows that the
        // power does not draw on it.
        hero.currentThrowableWeapon = new WeaponInventoryItem { quantity = 0 };
        hero.AddSoul(hero.specialPowerProperties.cost);
        hero.ActivateSpecialPower();
        game.Tap(Key.K);
        game.Step(3);
        Assert.True(hero.AnimatorBase!.Animator.IsInState("SpecialThrow"));
        Assert.Equal(0, hero.currentThrowableWeapon.quantity);
    }

    [Fact]
    public void Two_throws_within_the_cool_down_spend_one_weapon()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var changes = 0;
        // Puts the stack of 4 in the hero's hand; the callback counts how often its quantity
        // really changes.
        hero.OnWeaponSlotItemSelected(new WeaponInventoryItem { weaponType = WeaponItemType.Axe, quantity = 4, QuantityChangedAction = () => changes++ });
        var pool = hero.ThrowablePooler!;
        // A throw takes one projectile from the pool, so a drop in AvailableCount tells that
        // something was launched.
        var ready = pool.AvailableCount;
        game.Tap(Key.K);
        Assert.Equal(ready - 1, pool.AvailableCount);
        game.Tap(Key.K);
        Assert.Equal(3, hero.currentThrowableWeapon.quantity);
        Assert.Equal(1, changes);
        Assert.Equal(ready - 1, pool.AvailableCount);
        // Eight frames outlast the throw's cool-down, and the third press spends a weapon again.
        game.Step(8);
        game.Tap(Key.K);
        Assert.Equal(2, hero.currentThrowableWeapon.quantity);
    }

    /// <summary>
    /// From 5 swords, taking 3 leaves 2 in hand. Taking all 5 leaves an empty hand, or the 4 axes
    /// if there are any. A null type means that only the quantity is checked.
    /// </summary>
    [Theory]
    [InlineData(3, false, WeaponItemType.Sword, 2)]
    [InlineData(5, false, null, 0)]
    [InlineData(5, true, WeaponItemType.Axe, 4)]
    public void A_stack_taken_out_of_its_slot_leaves_the_hand_and_the_next_weapon_slot_is_taken(int removed, bool axesToo, WeaponItemType? inHand, int left)
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var hero = game.Hero;
        var inventory = InventoryManager.Instance!;
        var swords = inventory.AddItem(new WeaponInventoryItem { weaponType = WeaponItemType.Sword, quantity = 5 })!;
        if (axesToo)
            inventory.AddItem(new WeaponInventoryItem { weaponType = WeaponItemType.Axe, quantity = 4 });
        // Selects the item held by the slot rather than the one passed in, so that the removal
        // below acts on the stack in hand.
        hero.OnWeaponSlotItemSelected((WeaponInventoryItem)swords.InventoryItem!);
        var pools = GameManager.Instance!.ThrowablePoolManager!.objectPoolerDict;
        // Both pools are added up, so the count below finds a throw whichever weapon was launched.
        var ready = pools[WeaponItemType.Sword].AvailableCount + pools[WeaponItemType.Axe].AvailableCount;

        inventory.RemoveItem(new WeaponInventoryItem { weaponType = WeaponItemType.Sword, quantity = removed });
        Assert.Equal(left, hero.currentThrowableWeapon.quantity);
        if (inHand is { } type)
            Assert.Equal(type, hero.currentThrowableWeapon.weaponType);
        game.Tap(Key.K);
        var thrown = ready - pools[WeaponItemType.Sword].AvailableCount - pools[WeaponItemType.Axe].AvailableCount;
        // With something left, one projectile flies and the stack drops by one; with an empty hand
        // nothing flies and the quantity stays 0 instead of going below it.
        Assert.Equal(left > 0 ? 1 : 0, thrown);
        Assert.Equal(Math.Max(0, left - 1), hero.currentThrowableWeapon.quantity);
    }

    [Fact]
    public void The_ranger_takes_no_damage_in_the_dash_nor_the_second_after_it()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var ranger = (RangerController)game.Hero;
        ranger.AddSoul(ranger.specialPowerProperties.cost);
        ranger.ActivateSpecialPower();
        // Facing left: the thorns of the arena lie to the right.
        game.Tap(Key.Left);
        Assert.True(ranger.ninjaShadowEffect!.IsPlaying);
        Assert.True(ranger.ninjaShadowEffect.FlipX, "the after-images face the way the ranger runs");
        var health = ranger.CharacterProperties.Health;
        var start = game.Position.X;
        // While the power runs, the attack key starts the ranger's dash, which locks input until
        // it is over.
        game.Tap(Key.J);
        game.Step(3);
        Assert.True(ranger.IsDashAttackActive);
        Assert.False(ranger.IsInputEnabled.GetState());
        ranger.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, ranger.CharacterProperties.Health);

        // The dash is over and input is back, but the hit below must still do nothing because the
        // protection lasts a second longer.
        game.Step(10);
        Assert.True(ranger.IsInputEnabled.GetState());
        Assert.True(MathF.Abs(game.Position.X - start) > 4f, "the dash carries the ranger several tiles");
        ranger.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, ranger.CharacterProperties.Health);
        // Another 30 frames use up that second, so the same hit now costs its full 50.
        game.Step(30);
        ranger.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health - 50f, ranger.CharacterProperties.Health);
    }

    [Fact]
    public void A_salute_that_begins_mid_dash_keeps_damage_off_when_the_dash_ends()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var ranger = (RangerController)game.Hero;
        ranger.AddSoul(ranger.specialPowerProperties.cost);
        ranger.ActivateSpecialPower();
        game.Tap(Key.Left);
        game.Tap(Key.J);
        game.Step(2);
        Assert.True(ranger.IsDashAttackActive);
        // Salute and dash now both keep damage off. When the dash ends it must restore gravity but
        // leave damage to the salute.
        ranger.BeginSalute();
        game.Step(15);
        Assert.False(ranger.IsDamageEnabled);
        Assert.NotEqual(0f, ranger.PlatformBehaviour!.Body!.GravityScale);
    }

    [Fact]
    public void A_ranger_power_that_runs_out_mid_dash_ends_with_the_dash_and_no_shield_follows()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var ranger = (RangerController)game.Hero;
        ranger.AddSoul(ranger.specialPowerProperties.cost);
        ranger.ActivateSpecialPower();
        var left = (int)(ranger.specialPowerProperties.duration * 30f);
        // Stops three frames before the power's time is up, so the dash begins inside the power
        // and the next four frames carry it past the end.
        game.Step(left - 3);
        game.Tap(Key.J);
        game.Step(4);
        Assert.True(ranger.IsSpecialPowerActive);
        // The dash finishes in these frames and takes the overdue power with it. A DamageFactor of
        // 1 means that damage is taken unreduced, with no shield left behind.
        game.Step(6);
        Assert.False(ranger.IsSpecialPowerActive);
        Assert.Equal(1f, ranger.DamageFactor);
    }

    [Fact]
    public void The_wizards_attack_hurls_fire_and_his_throw_ice_while_the_power_runs_and_the_staff_cools_after()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var wizard = (WizardController)game.Hero;
        wizard.AddSoul(wizard.specialPowerProperties.cost);
        wizard.ActivateSpecialPower();
        game.Tap(Key.J);
        game.Step(10);
        var fire = Flying(game);
        Assert.Equal(Element.Fire, Assert.Single(fire).element);
        Assert.Equal(Element.Fire, wizard.staffDamageController!.Element);

        // Two seconds pass before the throw. The check then asks only for an ice ball among those
        // in flight, so others do not matter.
        game.Step(60);
        game.Tap(Key.K);
        game.Step(10);
        Assert.Contains(Flying(game), ball => ball.element == Element.Ice);

        wizard.DeactivateSpecialPower();
        Assert.Equal(Element.None, wizard.staffDamageController.Element);
        // Gives the ice ball time to disappear. Only then does an empty list after the next attack
        // prove that the wizard no longer hurls anything.
        game.Step(70);
        Assert.Empty(Flying(game));
        game.Tap(Key.J);
        game.Step(10);
        Assert.Empty(Flying(game));
    }

    [Fact]
    public void During_the_knights_power_a_plain_attack_only_swings_and_a_throw_sends_the_wave()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var knight = game.Hero;
        knight.AddSoul(knight.specialPowerProperties.cost);
        knight.ActivateSpecialPower();
        game.Tap(Key.J);
        // Twelve frames are twice what the throw below needs to show its wave, so a wave from the
        // plain attack would have been seen.
        game.Step(12);
        Assert.Empty(Flying<Shardkeep.Game.Heroes.Projectiles.SwordWaveProjectileController>(game));
        game.Tap(Key.K);
        game.Step(6);
        var wave = Assert.Single(Flying<Shardkeep.Game.Heroes.Projectiles.SwordWaveProjectileController>(game));
        // The Knight has not been turned and faces right, so the wave must be ahead of him on that
        // side.
        Assert.True(wave.Transform.Position.X > game.Position.X);
    }

    private static List<Shardkeep.Game.Heroes.Projectiles.WizardElementalBallController> Flying(HeroGame game) =>
        Flying<Shardkeep.Game.Heroes.Projectiles.WizardElementalBallController>(game);

    /// <summary>
    /// Collects the components of type T under every root of the scene graph into one list.
    /// Inactive objects are left out, so projectiles that are switched off do not count as flying.
    /// </summary>
    private static List<T> Flying<T>(HeroGame game) where T : class
    {
        var found = new List<T>();
        foreach (var root in game.Game.Host.Graph.Roots)
            root.GetComponentsInChildren(found, includeInactive: false);
        return found;
    }

    /// <summary>
    /// Two rests are involved: the first is broken off by the win, the second follows a power used
    /// in the next level. If the end of the first were still pending, it would make the power ready
    /// too early.
    /// </summary>
    [Fact]
    public void A_rest_begun_before_a_won_level_does_not_cut_short_the_rest_after_the_next_power()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var power = hero.specialPowerProperties;
        hero.AddSoul(power.cost);
        game.Tap(Key.L);
        game.Step((int)(power.duration * 30f) + 2);
        Assert.False(hero.IsSpecialPowerCooledDown);

        // Win the level while the power rests, and play on in the next one.
        HeroSoulTests.HealCrystalToFull(game);
        game.Step(3);
        // Winning has ended the rest early, long before its coolDown is over.
        Assert.True(hero.IsSpecialPowerCooledDown);
        game.ContinueFromScorePanel();
        // The new level index alone is not enough: the hero must also have left the finished state
        // and have its input back, or the tap on L would be lost.
        game.Game.StepUntil(() => LevelManager.Instance!.LevelIndex == 1 && !hero.IsLevelFinished && hero.IsInputEnabled.GetState(), 600, "the next level");

        hero.AddSoul(power.cost);
        game.Tap(Key.L);
        Assert.True(hero.IsSpecialPowerActive);
        game.Step((int)(power.duration * 30f) + 2);
        Assert.False(hero.IsSpecialPowerActive);

        // Souls to spare: only the rest keeps the power back, for all of it.
        hero.AddSoul(power.cost);
        var rest = (int)(power.coolDown * 30f);
        // Looks at the start and after each fifth of the rest, up to four fifths, so an early end
        // shows up with the frame it was noticed at.
        for (var checkpoint = 0; checkpoint < 5; checkpoint++)
        {
            Assert.False(hero.IsSpecialPowerActivationPossible(), $"ready {checkpoint * rest / 5} frames into the rest");
            game.Step(rest / 5);
        }
        // rest / 5 rounds down, so the five parts can fall up to four frames short of the whole
        // rest; these four make up for it.
        game.Step(4);
        Assert.True(hero.IsSpecialPowerActivationPossible());
    }

    [Fact]
    public void After_a_won_level_the_power_is_off_and_ready_at_once()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var hero = game.Hero;
        hero.AddSoul(hero.specialPowerProperties.cost);
        hero.ActivateSpecialPower();
        // No frame is stepped after this call, so BeginSalute itself must end the power, leave it
        // ready without a rest and lock the input.
        hero.BeginSalute();
        Assert.False(hero.IsSpecialPowerActive);
        Assert.True(hero.IsSpecialPowerCooledDown);
        Assert.Contains(CallReason.Salute, hero.IsInputEnabled.Locks);
    }
}
