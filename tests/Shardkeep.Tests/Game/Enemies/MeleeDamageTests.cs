/*
 * Puts an enemy within reach of a hero, switches the hero's special power on or off, makes one
 * swing and measures the health lost. The loss must be the hero's own damage times the factor of
 * the case. A factor of 1 with the power on, as for the Wizard, means that the power leaves the
 * swing unchanged.
 */
using System.Numerics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>A hero's melee swing on a real enemy: the hero's damage, harder by the hero's factor while its power runs.</summary>
[Collection(GameHostCollection.Name)]
public sealed class MeleeDamageTests
{
    [Theory]
    [InlineData(PlayableCharacter.Knight, false, 1f)]
    [InlineData(PlayableCharacter.Knight, true, 2f)]
    [InlineData(PlayableCharacter.Ranger, true, 1.5f)]
    [InlineData(PlayableCharacter.Wizard, true, 1f)]
    [InlineData(PlayableCharacter.Necromancer, true, 1.2f)]
    [InlineData(PlayableCharacter.Warrior, false, 1f)]
    [InlineData(PlayableCharacter.Warrior, true, 1.5f)]
    public void A_swing_hurts_by_the_heros_damage_times_its_power_factor(PlayableCharacter heroKind, bool powerActive, float factor)
    {
        using var arena = new EnemyArena(hero: heroKind);
        var hero = arena.Hero;
        // Away from the crystal, which the enemy would dive into.
        hero.Transform.Position = new Vector2(6f, EnemyArena.FLOOR);
        arena.Step(5);
        // The enemy stands 0.7 in front of the hero, on whichever side it faces, with far more
        // health than a swing takes, so it survives to be measured.
        var enemy = arena.Spawn(EnemyArena.WALKER, hero.Transform.Position + new Vector2(0.7f * hero.FacingDirection, 0f), health: 100000f);
        // With its controller off the enemy cannot walk out of reach before the swing lands.
        enemy.GetComponent<EnemyPlatformController>()!.Enabled = false;
        hero.AnimatorBase!.IsSpecialPowerActive = powerActive;
        Assert.Equal(powerActive, hero.IsSpecialPowerActive);

        hero.EnableWeaponDamage();
        arena.Step(2);

        Assert.Equal(100000f - hero.CharacterProperties.Damage * factor, enemy.enemyProperties.Health, 2);
        Assert.Same(hero.Transform, enemy.LastDamageSource);
    }
}
