/*
 * Checks how a hero gains souls, spends them, and spends health in their place, to heal the
 * crystal. Each test builds its own HeroGame, changes the hero directly or through held keys, and
 * steps frames before it reads the results. The draining test calls DrainSoul itself and needs no
 * frames. The healing tests first bring the hero to the crystal with WalkToCrystal and then hold
 * Down, since the key heals only there. HealCrystalToFull joins both steps for tests that need a
 * won level.
 */
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroSoulTests
{
    [Fact]
    public void Transferred_souls_flow_in_and_what_exceeds_the_gauge_is_dropped_with_the_rest_of_the_flow()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        hero.TransferSouls(40f);
        // The transfer is spread over frames: after 10 frames part of the 40 souls is still on its
        // way, and after 160 the gauge holds them all to within 0.2.
        game.Step(10);
        Assert.InRange(hero.CharacterProperties.Soul, 10f, 39f);
        game.Step(150);
        Assert.InRange(hero.CharacterProperties.Soul, 39.8f, 40f);

        // Far more than the gauge can take. Once it is full the remainder must be 0 too, or
        // leftover souls would refill the gauge after the next spending.
        hero.TransferSouls(500f);
        game.Step(60);
        Assert.Equal(hero.CharacterProperties.SoulMax, hero.CharacterProperties.Soul);
        Assert.Equal(0f, hero.RemainingSoulsToAdd);
    }

    [Fact]
    public void Souls_pay_first_then_health_only_after_a_release_and_never_below_half()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        var properties = hero.CharacterProperties;
        hero.AddSoul(30f);

        // The ref argument carries the amount asked on the way in and the amount really paid on
        // the way out, so it has to be set again before each call.
        var amount = 20f;
        hero.DrainSoul(ref amount);
        Assert.Equal(20f, amount);
        Assert.Equal(10f, properties.Soul);

        // Souls run out mid-hold: the rest is not paid until the button was released once.
        amount = 25f;
        hero.DrainSoul(ref amount);
        Assert.Equal(10f, amount);
        Assert.Equal(0f, properties.Soul);
        Assert.Equal(properties.HealthMax, properties.Health);

        // With the gauge empty, this flag is what lets health pay. The full 100 then comes off
        // health, leaving 250 of 350.
        hero.SoulTransferButtonReleased = true;
        amount = 100f;
        hero.DrainSoul(ref amount);
        Assert.Equal(100f, amount);
        Assert.Equal(properties.HealthMax - 100f, properties.Health);

        amount = 100f;
        hero.DrainSoul(ref amount);
        Assert.Equal(properties.HealthMax / 2f, properties.Health);
        // 250 down to the floor of 175 pays 75 of the 100 asked.
        Assert.Equal(75f, amount);

        // Health now sits on its floor of half the maximum and the gauge is empty, so nothing is
        // left to pay with and the amount comes back as 0.
        amount = 10f;
        hero.DrainSoul(ref amount);
        Assert.Equal(0f, amount);
    }

    [Fact]
    public void Holding_heal_at_the_crystal_with_no_souls_and_no_release_pays_nothing()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var crystal = game.Crystal;
        WalkToCrystal(game);
        var before = crystal.Health;
        var exp = game.Hero.PlayerExpInfo.Exp;
        game.Game.Input.HoldKey(Shardkeep.Engine.Input.Key.Down, game.Frame + 1, game.Frame + 20);
        game.Step(20);
        // The crystal may lose health meanwhile, so only a gain is ruled out.
        Assert.True(crystal.Health <= before);
        Assert.Equal(exp, game.Hero.PlayerExpInfo.Exp);
        Assert.Equal(game.Hero.CharacterProperties.HealthMax, game.Hero.CharacterProperties.Health);
    }

    [Fact]
    public void Healing_pours_a_hundred_a_second_into_the_crystal_and_earns_experience()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var crystal = game.Crystal;
        WalkToCrystal(game);
        game.Hero.AddSoul(500f);
        // Read after AddSoul, because the gauge may hold less than the 500 offered.
        var souls = game.Hero.CharacterProperties.Soul;
        var before = crystal.Health;
        game.Game.Input.HoldKey(Shardkeep.Engine.Input.Key.Down, game.Frame + 1, game.Frame + 30);
        game.Step(30);
        var paid = souls - game.Hero.CharacterProperties.Soul;
        // Thirty held frames pay about 3.3 souls each. The range leaves room for one frame in
        // which the hold has not taken effect.
        Assert.InRange(paid, 95f, 100f);
        Assert.InRange(crystal.Health - before, paid - 2f, paid + 0.01f);
        Assert.True(game.Hero.PlayerExpInfo.Exp > 0.1 * paid);
    }

    [Fact]
    public void A_crystal_short_of_less_than_a_frame_gets_exactly_what_it_misses()
    {
        using var game = new HeroGame(PlayableCharacter.Necromancer);
        var crystal = game.Crystal;
        WalkToCrystal(game);
        game.Hero.AddSoul(500f);
        // One point short is less than the 3.3 a frame would pour in. The hero must be charged 1
        // soul and no more, even though the key stays down for three frames.
        crystal.Health = crystal.healthMax - 1f;
        var souls = game.Hero.CharacterProperties.Soul;
        game.Game.Input.HoldKey(Shardkeep.Engine.Input.Key.Down, game.Frame + 1, game.Frame + 3);
        game.Step(3);
        Assert.Equal(crystal.healthMax, crystal.Health);
        Assert.Equal(souls - 1f, game.Hero.CharacterProperties.Soul, 3);
    }

    /// <summary>The arena's crystal stands 1.5 tiles left of the landing point.</summary>
    internal static void WalkToCrystal(HeroGame game)
    {
        game.Game.Input.HoldKey(Shardkeep.Engine.Input.Key.Left, game.Frame + 1, game.Frame + 4);
        game.Game.StepUntil(() => game.Hero.LightStoneControllerIndex == 0, 30, "the hero reaching the crystal");
        // The Left key is held for four frames from the start, so five more steps guarantee that
        // it is up before a test goes on.
        game.Step(5);
    }

    /// <summary>Walks to the crystal and feeds it to full, with souls as if enemies kept dying: the level is won.</summary>
    internal static void HealCrystalToFull(HeroGame game)
    {
        WalkToCrystal(game);
        var hero = game.Hero;
        var crystal = game.Crystal;
        // The hold lasts as long as the wait below may take, so the key cannot come up before the
        // limit is reached.
        game.Game.Input.HoldKey(Shardkeep.Engine.Input.Key.Down, game.Frame + 1, game.Frame + 400);
        game.Game.StepUntil(() =>
        {
            // The condition also refills the gauge whenever it is evaluated, so healing does not
            // stall for want of souls.
            hero.AddSoul(hero.CharacterProperties.SoulMax);
            return crystal.Health >= crystal.healthMax;
        }, 400, "the crystal healed to full");
    }
}
