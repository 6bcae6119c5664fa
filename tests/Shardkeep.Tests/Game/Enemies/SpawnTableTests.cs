using Shardkeep.Game.Enemies;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>Which of a world's types a level lets in, how likely each is, and how the level grows harder.</summary>
public sealed class SpawnTableTests
{
    [Theory]
    [InlineData(6, 10, 0, 1)]
    [InlineData(6, 10, 4, 3)]
    [InlineData(6, 10, 9, 6)]
    [InlineData(4, 5, 0, 1)]
    [InlineData(4, 5, 1, 2)]
    [InlineData(5, 3, 0, 2)]
    [InlineData(5, 3, 2, 5)]
    public void A_level_unlocks_its_share_of_the_world_s_types_rounded_up(int types, int levels, int levelInWorld, int expected) =>
        Assert.Equal(expected, EnemySpawnManager.TypesUnlockedAt(types, levels, levelInWorld));

    public static TheoryData<float[], int, float[]> Probabilities => new()
    {
        // One type unlocked: certain, whatever its weight.
        { [0.3f, 1f, 1f, 1f, 1f, 1f], 1, [1f, 0f, 0f, 0f, 0f, 0f] },
        // Equal weights: the newer type weighs 1.4 against 1.
        { [1f, 1f, 1f], 2, [1f / 2.4f, 1.4f / 2.4f, 0f] },
        // Three types: 1, 1.4 and 1.8 times their weights.
        { [2f, 1f, 0.5f], 3, [2f / 4.3f, 1.4f / 4.3f, 0.9f / 4.3f] },
    };

    [Theory]
    [MemberData(nameof(Probabilities))]
    public void Unlocked_types_share_the_probability_by_weight_and_age_and_locked_ones_never_come(float[] weights, int unlocked, float[] expected)
    {
        var infos = new EnemyInfo[weights.Length];
        for (var i = 0; i < infos.Length; i++)
            infos[i] = Entry(weights[i]);
        EnemySpawnManager.UnlockTypes(infos, unlocked);
        EnemySpawnManager.CalculateSpawnProbability(infos);
        for (var i = 0; i < infos.Length; i++)
        {
            Assert.Equal(i >= unlocked, infos[i].locked);
            if (i < unlocked)
                Assert.Equal(expected[i], infos[i].spawnProbability, 5);
        }
    }

    [Fact]
    public void A_world_table_copy_leaves_the_editor_values_alone_and_starts_counting_afresh()
    {
        var entry = Entry(1f);
        entry.count = 7;
        var table = new WorldInfo { worldName = "W", enemyInfos = [entry] };
        var copy = table.GetCopy();
        EnemySpawnManager.UnlockTypes(copy.enemyInfos, 0);
        copy.enemyInfos[0].spawnProbability = 0.5f;
        Assert.True(copy.enemyInfos[0].locked);
        Assert.False(table.enemyInfos[0].locked);
        Assert.Equal(1f, table.enemyInfos[0].spawnProbability);
        Assert.Equal(0, copy.enemyInfos[0].count);
        Assert.Equal(10f, copy.enemyInfos[0].health);
    }

    [Theory]
    // Passes 3 s apart from a 3-second start: steps at 45, 90 and 135 s, then the floor holds.
    [InlineData(3f, 3, 44, 3f, 1f)]
    [InlineData(3f, 3, 45, 2.5f, 1.2f)]
    [InlineData(3f, 3, 90, 2f, 1.4f)]
    [InlineData(3f, 3, 135, 1.5f, 1.6f)]
    [InlineData(3f, 3, 300, 1.5f, 2.2f)]
    // A pass only takes one step, however late it comes.
    [InlineData(5f, 200, 200, 4.5f, 1.2f)]
    public void Every_45_seconds_the_level_steps_up_once_per_pass_down_to_the_shortest_period(float frequency, int passEvery, int until, float expectedPeriod, float expectedHealth)
    {
        var spawner = new EnemySpawnManager { defaultSpawningPeriod = frequency, tuning = SpawningTuning.Load(Support.TestPaths.Assets) };
        for (var seconds = 0; seconds <= until; seconds += passEvery)
            spawner.StepDifficulty(seconds);
        Assert.Equal(expectedPeriod, spawner.defaultSpawningPeriod, 4);
        Assert.Equal(expectedHealth, spawner.currentLevelDifficulty.healthFactor, 4);
        Assert.Equal(1.2f, spawner.currentLevelDifficulty.soulFactor);
        Assert.Equal(1f, spawner.currentLevelDifficulty.coinFactor);
    }

    // Entries come out of the data file open: the level decides what is locked.
    private static EnemyInfo Entry(float weight) => new() { enemy = "kind", spawnProbability = weight, health = 10f, soul = 1f, damage = 1f, coin = 1 };
}
