/*
 * Checks the kill records kept by GamePlayObserver: totals for the level, lifetime totals, records
 * for each hero, the victim watch and the world completion flags. Most tests open the main menu,
 * step two frames so the static instances exist, and feed made-up kills straight to
 * WriteDeadEnemyInfo. One goes through a real arena, to show that a hero's kill arrives there with
 * the same rounding. The observer keeps adding up while its host lives, so each test starts its
 * own.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

/// <summary>
/// The tests share static instances, and xUnit runs the tests of one collection one after another,
/// so two hosts do not overlap.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class GamePlayObserverTests
{
    /// <summary>
    /// Sets only the name, which decides the victim entry, and the soul value.
    /// </summary>
    private static EnemyProperties Enemy(string name, float soul) => new() { Name = name, Soul = soul };

    [Fact]
    public void Souls_round_halves_to_even_and_one_kind_keeps_one_entry_in_first_kill_order()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var observer = GamePlayObserver.Instance!;
        var level = observer.CurrentLevelRankInfo;
        // Each kill is rounded before it is added: 2.5 gives 2, 2.5 gives 2 again for 4, and 3.5
        // gives 4 for 8. Rounding the running sum instead would give 5 after the second kill.
        int[] expectedTotals = [2, 4, 8];
        float[] souls = [2.5f, 2.5f, 3.5f];
        for (var i = 0; i < souls.Length; i++)
        {
            observer.WriteDeadEnemyInfo(PlayableCharacter.Knight, false, Enemy("Ash Ghoul", souls[i]));
            Assert.Equal(expectedTotals[i], level.CurrentLevelTotalSoul);
        }
        // The flag marks a kill made with the special power; it is the only such kill here, hence
        // the count of 1 below.
        observer.WriteDeadEnemyInfo(PlayableCharacter.Knight, true, Enemy("Bone Bat", 1f));
        // A kind seen before raises its first entry to 4 and does not add a new one after the bat.
        observer.WriteDeadEnemyInfo(PlayableCharacter.Knight, false, Enemy("Ash Ghoul", 1f));

        Assert.Equal(["Ash Ghoul", "Bone Bat"], level.VictimList.Select(v => v.victimName));
        Assert.Equal([4, 1], level.VictimList.Select(v => v.numberOfDeaths));
        Assert.Equal(10, level.CurrentLevelTotalSoul);
        Assert.Equal(10, observer.TotalSoulCount);
        Assert.Equal(5, observer.TotalKilledEnemyCount);
        Assert.Equal(1, observer.TotalEnemyKilledUsingSpecialPowerCount);

        // The hero's own record keeps the souls unrounded.
        var knight = observer.PlayerStatsList.Single(s => s.PlayableCharacter == PlayableCharacter.Knight);
        // 2.5 + 2.5 + 3.5 + 1 + 1 = 10.5, against 10 in the rounded totals.
        Assert.Equal(10.5f, knight.CollectedSouls);
        Assert.Equal([4, 1], knight.VictimList!.Select(v => v.numberOfDeaths.Value));
        // A hero without kills has no victim list at all, so readers must expect null and not an
        // empty list.
        Assert.Null(observer.PlayerStatsList.Single(s => s.PlayableCharacter == PlayableCharacter.Wizard).VictimList);
    }

    [Fact]
    public void A_heros_kill_reaches_the_observer_with_its_souls_rounded_and_the_power_counted()
    {
        using var arena = new Shardkeep.Tests.Game.Enemies.EnemyArena();
        var observer = GamePlayObserver.Instance!;
        var killedBefore = observer.TotalKilledEnemyCount;
        var enemy = arena.Spawn(Shardkeep.Tests.Game.Enemies.EnemyArena.WALKER, new System.Numerics.Vector2(5f, Shardkeep.Tests.Game.Enemies.EnemyArena.FLOOR), health: 10f, soul: 3.5f);
        // Gives exactly the soul that the power costs, so that it can be activated before the
        // blow.
        arena.Hero.AddSoul(arena.Hero.specialPowerProperties.cost);
        arena.Hero.ActivateSpecialPower();
        // The damage equals the enemy's health, so one hit kills while the power is on.
        enemy.ApplyDamage(new DamageInfo(10f));
        arena.StepSeconds(1f);

        Assert.Equal(4, arena.Rank.CurrentLevelTotalSoul);
        Assert.Equal(killedBefore + 1, observer.TotalKilledEnemyCount);
        Assert.Equal(1, observer.TotalEnemyKilledUsingSpecialPowerCount);
        Assert.Equal(3.5f, observer.PlayerStatsList.Single(s => s.PlayableCharacter == PlayableCharacter.Knight).CollectedSouls);
    }

    /// <summary>
    /// The sum is clamped, not refused: 999,999 + 5 ends at 1,000,000, a full total stays there,
    /// and 999,990 + 5 is below the limit and kept as it is.
    /// </summary>
    [Theory]
    [InlineData(999_999, 5f, 1_000_000)]
    [InlineData(1_000_000, 5f, 1_000_000)]
    [InlineData(999_990, 5f, 999_995)]
    public void The_lifetime_soul_total_stops_at_a_million(int before, float soul, int after)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var observer = GamePlayObserver.Instance!;
        observer.TotalSoulCount = before;
        observer.WriteDeadEnemyInfo(PlayableCharacter.Ranger, false, Enemy("Ash Ghoul", soul));
        Assert.Equal(after, observer.TotalSoulCount);
    }

    [Fact]
    public void A_repeated_kill_starts_one_watch_that_ends_on_a_run_of_three_or_after_forty_seconds()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var observer = GamePlayObserver.Instance!;
        void Kill(string name) => observer.WriteDeadEnemyInfo(PlayableCharacter.Wizard, false, Enemy(name, 1f));

        Kill("Ash Ghoul");
        Assert.False(observer.IsVictimWatchRunning);
        // The second kill of the same kind starts the watch at once, without a frame being
        // stepped.
        Kill("Ash Ghoul");
        Assert.True(observer.IsVictimWatchRunning);
        // These are the first two kills within the watch, one short of the run that ends it.
        Kill("Ash Ghoul");
        Kill("Ash Ghoul");
        game.Step();
        Assert.True(observer.IsVictimWatchRunning);
        // The third kill since the watch began; the watch is seen to be over after the next frame.
        Kill("Ash Ghoul");
        game.Step();
        Assert.False(observer.IsVictimWatchRunning);

        // The kind already has kills on record, so a single further one starts a new watch.
        Kill("Ash Ghoul");
        Assert.True(observer.IsVictimWatchRunning);
        // Five frames short of the forty seconds, 1195 of 1200; the ten that follow cross the
        // limit.
        game.Step((int)(GamePlayObserver.VICTIM_WATCH_DURATION * 30) - 5);
        Assert.True(observer.IsVictimWatchRunning);
        game.Step(10);
        Assert.False(observer.IsVictimWatchRunning);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Only_a_worlds_last_level_marks_that_world_complete(int world, bool lastLevel)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var levels = LevelManager.Instance!;
        // The world is chosen before NewGame, which starts from the selected index.
        levels.SelectedWorldIndex = world;
        string? forced = null;
        levels.NewGame(ref forced);
        if (lastLevel)
            levels.SetLevelMaxLevelIndexForDebug();
        var observer = GamePlayObserver.Instance!;
        observer.CheckWorldCompletionStatus();
        bool[] flags = [observer.IsWorld1Complete, observer.IsWorld2Complete, observer.IsWorld3Complete, observer.IsWorld4Complete, observer.IsWorld5Complete];
        // Looks at all five flags, so a mark set on the wrong world fails too: for world 2 only
        // the third flag may be true.
        for (var i = 0; i < flags.Length; i++)
            Assert.Equal(lastLevel && i == world, flags[i]);
    }

    [Fact]
    public void Five_hero_records_in_their_order_and_a_won_level_adds_its_crystals()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var observer = GamePlayObserver.Instance!;
        Assert.Equal(
            [PlayableCharacter.Knight, PlayableCharacter.Necromancer, PlayableCharacter.Wizard, PlayableCharacter.Ranger, PlayableCharacter.Warrior],
            observer.PlayerStatsList.Select(s => s.PlayableCharacter));
        // The calls go through the static hooks and not the observer, so this also shows that the
        // hooks are connected to its total.
        Shardkeep.Game.Levels.Crystals.LightStoneOutcomeHooks.AddSavedLightStones!(3);
        Shardkeep.Game.Levels.Crystals.LightStoneOutcomeHooks.AddSavedLightStones(2);
        Assert.Equal(5, observer.TotalSavedLightStoneCount);
    }
}
