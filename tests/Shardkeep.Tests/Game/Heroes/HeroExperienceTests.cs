/*
 * Pins down how experience turns into levels and how attributes turn into a hero's starting
 * values. The first tests use PlayerExpInfo alone, without a host. The later ones check class
 * values, upgrades and saved records, where the record held in the static GameManager decides
 * which attributes a hero starts with.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroExperienceTests
{
    /// <summary>
    /// Each pair gives a level and the experience needed to go from it to the next, not a running
    /// total.
    /// </summary>
    [Theory]
    [InlineData(1, 459)]
    [InlineData(2, 747)]
    [InlineData(3, 1056)]
    [InlineData(5, 1717)]
    [InlineData(10, 3554)]
    [InlineData(50, 22393)]
    [InlineData(98, 49635)]
    public void The_experience_curve(int level, int required) =>
        Assert.Equal(required, PlayerExpInfo.ComputeRequiredExp(level));

    [Fact]
    public void The_whole_climb_from_one_to_ninety_nine_costs_the_known_sum()
    {
        long sum = 0;
        // Stops at 98, because reaching level 99 takes 98 steps.
        for (var level = 1; level <= 98; level++)
            sum += PlayerExpInfo.ComputeRequiredExp(level);
        Assert.Equal(2_258_251, sum);
    }

    [Fact]
    public void One_call_gains_at_most_one_level_and_keeps_the_rest()
    {
        var levelUps = 0;
        var exp = new PlayerExpInfo(null, () => levelUps++, 1);
        // 1216 in all: the first level takes 459 and leaves 757, already enough for the next 747,
        // yet only one level is gained.
        exp.AddExp(459 + 747 + 10);
        Assert.Equal(2, exp.Level);
        Assert.Equal(1, levelUps);
        Assert.Equal(747 + 10, exp.Exp);
        // Adding nothing still runs the level check, so the 757 left over pays 747 for level 3 and
        // 10 remain.
        exp.AddExp(0);
        Assert.Equal(3, exp.Level);
        Assert.Equal(10, exp.Exp);
    }

    [Fact]
    public void At_the_cap_experience_is_ignored_and_the_bar_stays_full()
    {
        var exp = new PlayerExpInfo(null, null, PlayerExpInfo.LEVEL_CAP);
        // At the cap the bar is filled from the start, with no experience added.
        Assert.Equal(exp.RequiredExp, exp.Exp);
        exp.AddExp(1e6);
        Assert.Equal(PlayerExpInfo.LEVEL_CAP, exp.Level);
        Assert.Equal(0, exp.TotalExp);
    }

    [Fact]
    public void The_knight_starts_from_his_class_values()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var properties = game.Hero.CharacterProperties;
        Assert.Equal(1, game.Hero.PlayerExpInfo.Level);
        // Health follows 100 + 50 for each attribute point, so 350 corresponds to a Health of 5.
        Assert.Equal((350f, 150f, 350f), (properties.HealthMax, properties.SoulMax, properties.Damage));
        Assert.Equal(1.5f, game.Hero.ThrowableDamageFactor, 4);
        Assert.Equal(11f, game.Hero.PlatformBehaviour!.MoveSpeed);
    }

    [Fact]
    public void Magic_raises_the_soul_gauge_without_souls_and_health_raises_and_fills_health()
    {
        using var game = new HeroGame(PlayableCharacter.Necromancer);
        var hero = game.Hero;
        var properties = hero.CharacterProperties;
        // Leaves health below its maximum, so that a refill by the Magic upgrade would show.
        hero.ApplyDamage(new DamageInfo(50f));
        hero.AddSoul(20f);
        var soulMax = properties.SoulMax;
        hero.CharacterAttributes.UpgradeAttribute(PlayerAttributeType.Magic);
        // An upgrade reaches the gauges through this recalculation. One point of Magic adds 50 to
        // the soul maximum and leaves the 20 souls held as they are.
        hero.UpdateCharacterProperties(false);
        Assert.Equal(soulMax + 50f, properties.SoulMax);
        Assert.Equal(20f, properties.Soul);
        Assert.True(properties.Health < properties.HealthMax);

        hero.CharacterAttributes.UpgradeAttribute(PlayerAttributeType.Health);
        hero.UpdateCharacterProperties(false);
        // Raising Health refills the gauge completely, which also undoes the earlier hit.
        Assert.Equal(properties.HealthMax, properties.Health);
        Assert.False(hero.CharacterAttributes.IsMagicUpgraded);
    }

    [Fact]
    public void Fresh_records_lock_every_hero_but_the_knight_and_start_at_level_one()
    {
        var knight = new HeroSaveDataInfo(PlayableCharacter.Knight);
        var ranger = new HeroSaveDataInfo(PlayableCharacter.Ranger);
        Assert.False(knight.IsLocked);
        Assert.True(ranger.IsLocked);
        Assert.Equal((1, 1), (knight.Level, ranger.Level));
        Assert.Equal((3, 3, 1, 6), (ranger.Damage, ranger.Health, ranger.Magic, ranger.Speed));
    }

    [Fact]
    public void A_record_made_while_another_heros_record_is_held_takes_its_own_class_values()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        // Values unlike the ranger's, so any that leak into his record can be seen.
        var knight = new HeroSaveDataInfo(PlayableCharacter.Knight) { Level = 5, Damage = 9, Health = 8, Magic = 2, Speed = 3 };
        GameManager.Instance!.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Knight, HeroSaveDataInfo = knight };

        var ranger = new HeroSaveDataInfo(PlayableCharacter.Ranger);
        Assert.Equal((3, 3, 1, 6), (ranger.Damage, ranger.Health, ranger.Magic, ranger.Speed));
        // For the hero whose record is held, new attributes come from that record and not from his
        // class.
        var knightAgain = new PlayerCharacterAttributes(PlayableCharacter.Knight);
        Assert.Equal((9, 8, 2, 3), (knightAgain.Damage, knightAgain.Health, knightAgain.Magic, knightAgain.Speed));
    }

    [Fact]
    public void A_held_record_sets_the_starting_level_and_attributes_of_its_hero()
    {
        // The record is set before the hero is made, which is when level and attributes are read.
        using var game = new HeroGame(PlayableCharacter.Knight, configure: info =>
            info.HeroSaveDataInfo = new HeroSaveDataInfo(PlayableCharacter.Knight) { Level = 7, Damage = 6, Health = 9, Magic = 3, Speed = 4 });
        Assert.Equal(7, game.Hero.PlayerExpInfo.Level);
        Assert.Equal(100f + 50f * 9, game.Hero.CharacterProperties.HealthMax);
        // One more than the 11 of a knight without a held record, so Speed is taken from the
        // record too.
        Assert.Equal(12f, game.Hero.PlatformBehaviour!.MoveSpeed);
    }
}
