/*
 * Checks the run recorder against games whose course is forced or counted apart from it. Levels
 * are ended on purpose and their outcome, frames and wins compared; the JSON summary is parsed and
 * set against numbers the tests keep themselves; and progress is changed during a run to tell what
 * was saved at the start from what was saved on quitting. Where a game runs, the recorder is
 * attached before the events it should count, and Finish comes before its results are read, as it
 * closes a level still open.
 */
using System.Text.Json;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Autoplay;

/// <summary>The run summary: each level's outcome as the game decides it, and the file's content.</summary>
[Collection(GameHostCollection.Name)]
public sealed class RunRecorderTests
{
    public enum Ending { FillCrystal, CorruptCrystal, KillHero, StopRun }

    [Theory]
    [InlineData(Ending.FillCrystal, "won")]
    [InlineData(Ending.CorruptCrystal, "lost-crystal")]
    [InlineData(Ending.KillHero, "lost-hero")]
    [InlineData(Ending.StopRun, "left")]
    public void A_level_ends_with_the_outcome_the_game_reached(Ending ending, string outcome)
    {
        using var level = new HeroGame(PlayableCharacter.Knight);
        // No more enemies come, so that the chosen ending decides the level.
        EnemySpawnManager.Instance!.StopSpawning();
        var recorder = RunRecorder.Attach(level.Game.Host);
        level.Step(30);
        // StopRun has no case: nothing is done to the level, and Finish has to close it as left.
        switch (ending)
        {
            case Ending.FillCrystal:
                level.Crystal.Heal(level.Crystal.healthMax);
                break;
            case Ending.CorruptCrystal:
                level.Crystal.Corrupt(level.Crystal.healthMax);
                break;
            case Ending.KillHero:
                level.Hero.ApplyDamage(new DamageInfo(level.Hero.CharacterProperties.HealthMax * 2f));
                break;
        }
        // With these, 35 frames are stepped in all. The end of the first is the starting mark, so
        // a stopped run counts 34, while an ending that takes effect in frame 31, the first after
        // the switch, counts 30.
        level.Step(5);
        recorder.Finish();

        var record = Assert.Single(recorder.Levels);
        Assert.Equal(outcome, LevelRecord.OutcomeName(record.Outcome!.Value));
        // Counted from the end of the first frame the recorder saw to the frame the outcome came.
        Assert.Equal(ending == Ending.StopRun ? 34 : 30, record.Frames);
        Assert.Equal(ending == Ending.FillCrystal ? 1 : 0, recorder.LevelsWon);
    }

    [Theory]
    [InlineData("3.1 1.1 1.2", "3.1")]
    [InlineData("1.1 1.2 1.3", "1.3")]
    [InlineData("2.4 3.1 2.5", "3.1")]
    public void The_level_reached_is_the_furthest_not_the_last(string played, string furthest)
    {
        // An entry is read by position, so world and level are single digits: 3.1 gives World 3
        // and Level 1.
        var levels = new List<LevelRecord>();
        foreach (var entry in played.Split(' '))
            levels.Add(new LevelRecord { World = entry[0] - '0', Level = entry[2] - '0' });
        // The world outranks the level: 3.1 is further than 2.5, though 2.5 was played last and
        // has the higher level number.
        var found = RunRecorder.Furthest(levels)!;
        Assert.Equal(furthest, $"{found.World}.{found.Level}");
    }

    [Fact]
    public void The_summary_of_a_short_run_names_the_level_and_counts_what_came()
    {
        using var level = new HeroGame(PlayableCharacter.Wizard);
        var recorder = RunRecorder.Attach(level.Game.Host);
        recorder.FrameTimes = FrameTimeMeter.Attach(level.Game.Host);
        var spawned = 0;
        EnemySpawnManager.Instance!.EnemySpawned += _ => spawned++;
        level.Game.Host.Log.Error("a damaged thing");
        level.Step(400);
        recorder.Finish();

        using var summary = JsonDocument.Parse(recorder.ToJson());
        var root = summary.RootElement;
        // The whole run's frames match the game's frame number, while the level's count leaves out
        // the first of the 400 steps and comes to 399.
        Assert.Equal(level.Frame, root.GetProperty("frames").GetInt64());
        Assert.Equal(1, root.GetProperty("world").GetInt32());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(0, root.GetProperty("levelsWon").GetInt32());
        var only = Assert.Single(root.GetProperty("levels").EnumerateArray());
        Assert.Equal("left", only.GetProperty("outcome").GetString());
        Assert.Equal(399, only.GetProperty("frames").GetInt64());
        // Without a spawn the next check would compare 0 with 0 and prove nothing.
        Assert.True(spawned > 0);
        Assert.Equal(spawned, root.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal(0, root.GetProperty("reapersSpawned").GetInt32());
        Assert.Equal(1, root.GetProperty("heroLevel").GetInt32());
        Assert.Equal(1, root.GetProperty("errors").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.True(root.TryGetProperty("enemiesKilled", out _) && root.TryGetProperty("coins", out _));
        var frameTime = root.GetProperty("frameTime");
        Assert.Equal(399, frameTime.GetProperty("timedFrames").GetInt64());
        // Times differ from machine to machine, so only their order and sign are tested.
        Assert.True(frameTime.GetProperty("maxMs").GetDouble() >= frameTime.GetProperty("p95Ms").GetDouble());
        Assert.True(frameTime.GetProperty("fps").GetDouble() > 0);
    }

    [Fact]
    public void The_summary_gives_the_saved_coins_worlds_and_heroes_at_the_start_and_as_saved_on_quitting()
    {
        var data = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var file = new TaggedValueWriter(Path.Combine(data, SaveManager.SAVE_FILE_NAME));
            file.Write(SaveManager.VERSION_TAG, "1.7.0.0");
            // Saved tags count from 0 while the summary counts worlds from 1: WorldLocked_1
            // appears as world 2, and Character_1 as the ranger.
            file.Write("WorldLocked_1", false);
            file.Write(SaveManager.COLLECTED_COINS_COUNT_TAG, 123456);
            file.Write("Character_1_Info_IsLocked", false);
            file.Commit();
            using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { DataDirectory = data });
            var recorder = RunRecorder.Attach(game.Host);
            game.Step(3);

            // These changes come after the recorder has seen the start, so they must show up in
            // savedAtExit and leave savedAtStart at 123456 coins.
            CurrencyManager.Instance!.SetCoinFromSaveData(2000);
            LevelManager.Instance!.worldList[2].isLocked = false;
            SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Warrior) { IsLocked = false });
            // As the executable ends a run: the last frames, the save on quitting, then the summary.
            game.Host.Run(game.Frame + 2);
            recorder.Finish();

            using var summary = JsonDocument.Parse(recorder.ToJson());
            Assert.Equal("123456 1,2 knight,ranger", Progress(summary.RootElement.GetProperty("savedAtStart")));
            Assert.Equal("2000 1,2,3 knight,ranger,warrior", Progress(summary.RootElement.GetProperty("savedAtExit")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Flattens coins, worlds and heroes into one string, so a single comparison covers them and
    /// their order.
    /// </summary>
    private static string Progress(JsonElement saved) =>
        saved.GetProperty("coins").GetInt32() + " "
        + string.Join(',', saved.GetProperty("worlds").EnumerateArray().Select(w => w.GetInt32())) + " "
        + string.Join(',', saved.GetProperty("heroes").EnumerateArray().Select(h => h.GetString()));
}
