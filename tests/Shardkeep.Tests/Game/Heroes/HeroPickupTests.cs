/*
 * Drops pickups on a hero and checks who takes them, what they do and when the effect ends. DropOn
 * creates the object from its template just above the hero's feet and steps the game so that the
 * touch is noticed; the tests then look at IsDestroyed to tell a used pickup from one left lying.
 * Coins come from a pool of the GameManager instead. Timed effects count 30 frames to the second.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroPickupTests
{
    /// <summary>
    /// Returns the dropped object so that the caller can check or remove it. Four frames are enough
    /// for the touch, and callers that expect an effect step once more before they look.
    /// </summary>
    private static SceneObject DropOn(HeroGame game, ObjectTemplate pickup)
    {
        var dropped = game.Game.Host.Graph.Instantiate(pickup, game.Position + new Vector2(0f, 0.5f), 0f);
        game.Step(4);
        return dropped;
    }

    [Fact]
    public void A_health_pot_heals_a_quarter_only_when_hurt_and_stays_in_the_world_at_full_health()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var atFull = DropOn(game, PickupTemplates.HealthPot);
        Assert.False(atFull.IsDestroyed);
        // Left in place, this pot would heal the hero after the damage below and spoil the sum.
        Host(game).Graph.Destroy(atFull);

        hero.ApplyDamage(new DamageInfo(200f));
        game.Step(2);
        var pot = DropOn(game, PickupTemplates.HealthPot);
        game.Step();
        Assert.True(pot.IsDestroyed);
        // 350 - 200 + 87.5 = 237.5: the quarter is taken from the maximum, not from what is left.
        Assert.Equal(350f - 200f + 0.25f * 350f, hero.CharacterProperties.Health);
    }

    [Fact]
    public void A_poison_pot_is_used_up_even_while_invulnerable_and_then_does_no_harm()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var hero = game.Hero;
        // Started before the drop, so the pot meets a hero who is already protected.
        hero.invulnerabilityController!.StartByOrbPickup();
        var pot = DropOn(game, PickupTemplates.PoisonPot);
        game.Step();
        Assert.True(pot.IsDestroyed);
        Assert.Equal(hero.CharacterProperties.HealthMax, hero.CharacterProperties.Health);
    }

    [Fact]
    public void A_second_speed_boost_stays_while_the_first_runs_and_the_boost_ends_after_ten_seconds()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var hero = game.Hero;
        var platform = hero.PlatformBehaviour!;
        var normal = platform.MoveSpeed;
        var first = DropOn(game, PickupTemplates.SpeedBoost);
        game.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(normal + 5f, platform.MoveSpeed);
        var second = DropOn(game, PickupTemplates.SpeedBoost);
        Assert.False(second.IsDestroyed);
        // The hero still stands on it, so it would be picked up as soon as the first boost ended
        // and the speed would not return to normal.
        Host(game).Graph.Destroy(second);

        // Ten seconds at 30 frames each; the frames stepped since the first pickup put the check
        // past the end.
        game.Step(300);
        Assert.Equal(normal, platform.MoveSpeed);
        Assert.False(hero.IsSpeedBoostActive);
    }

    [Fact]
    public void Peace_blocks_attack_and_throw_for_ten_seconds_and_is_counted()
    {
        using var game = new HeroGame(PlayableCharacter.Necromancer);
        var hero = game.Hero;
        // Read beforehand so that the check measures the increase, whatever the count was.
        var counted = GamePlayObserver.Instance!.TotalCollectedPeacePotCount;
        hero.currentThrowableWeapon = new WeaponInventoryItem { quantity = 3 };
        DropOn(game, PickupTemplates.PeacePot);
        game.Step();
        Assert.True(hero.IsPeaceEffectActive);
        Assert.Equal(counted + 1, GamePlayObserver.Instance.TotalCollectedPeacePotCount);

        // Called on the hero directly, so it is the actions themselves that must refuse, not just
        // the key handling.
        hero.AttackIfPossible();
        hero.Throw();
        game.Step();
        Assert.False(hero.AnimatorBase!.Animator.IsInState("Attack"));
        Assert.Equal(3, hero.currentThrowableWeapon.quantity);

        game.Step(300);
        Assert.False(hero.IsPeaceEffectActive);
    }

    [Fact]
    public void An_experience_pot_gives_a_quarter_of_the_level()
    {
        using var game = new HeroGame(PlayableCharacter.Warrior);
        var hero = game.Hero;
        DropOn(game, PickupTemplates.ExperiencePot);
        game.Step();
        // Level one of the Warrior needs 459 points, so the pot gives 114.75.
        Assert.Equal(0.25 * 459, hero.PlayerExpInfo.Exp, 3);
    }

    [Fact]
    public void A_coin_touched_is_credited_at_once_and_shown_on_the_gauge()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var coins = CurrencyManager.Instance!;
        var before = coins.Coins;
        var coin = GameManager.Instance!.CoinPoolLarge!.Pull();
        coin.SceneObject.Transform.Position = game.Position + new Vector2(0f, 0.6f);
        game.Step(3);
        Assert.Equal(before + CoinController.COIN_LARGE_VALUE, coins.Coins);
        Assert.Equal(CoinController.COIN_LARGE_VALUE, coins.CoinsCollectedInLevel);
        // The gauge shows the whole balance, not the level's share. The invariant culture keeps
        // the expected text the same on every machine.
        Assert.Equal((before + CoinController.COIN_LARGE_VALUE).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hero.GaugeController!.coinText!.Text);
    }

    private static Shardkeep.Engine.Hosting.GameHost Host(HeroGame game) => game.Game.Host;
}
