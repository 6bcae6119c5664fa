/*
 * Records runs with the game's executable, plays them back and compares the JSON summaries the two
 * processes write, since a replay must reach the same results as its recording. Further tests
 * replay the stored recording of each world, feed in unusable files and let autoplay run for
 * several games. The executable is shared by the class, while each case has a work folder of its
 * own, reached through In and deleted in Dispose.
 */
using System.Text.Json.Nodes;
using Shardkeep.Engine.Replay;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.App;

/// <summary>Recorded runs played back by the program: the same summary and final state, or a plain refusal.</summary>
public sealed class ReplayTests : IClassFixture<ReplayTests.Program>, IDisposable
{
    private readonly Program program;
    /// <summary>
    /// xUnit makes a new object for each case, so the fresh Guid keeps one case's recordings and
    /// saves away from another's.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "shardkeep-replays", Guid.NewGuid().ToString("N"));

    public ReplayTests(Program program)
    {
        this.program = program;
        Directory.CreateDirectory(work);
    }

    public sealed class Program : IDisposable
    {
        public GameExecutable Executable { get; } = new();

        public void Dispose() => Executable.Dispose();
    }

    /// <summary>
    /// Called by xUnit after each case, passed or failed; it removes the work folder but leaves the
    /// shared executable to the fixture.
    /// </summary>
    public void Dispose() => Directory.Delete(work, recursive: true);

    private string In(string name) => Path.Combine(work, name);

    /// <summary>
    /// Drops the standard output; these tests look at the exit code, the error output and the files
    /// written.
    /// </summary>
    private (int ExitCode, string Errors) Run(params string[] args)
    {
        var (exitCode, _, errors) = program.Executable.Run(args);
        return (exitCode, errors);
    }

    /// <summary>The summary without its memory figures and frame times, which no two processes share.</summary>
    private static string GameResults(string summaryFile)
    {
        var summary = JsonNode.Parse(File.ReadAllText(summaryFile))!.AsObject();
        // The memory part must be there to be removed, so a summary that stops reporting it fails;
        // frameTime may be absent.
        Assert.True(summary.Remove("memory"), $"{summaryFile} has no memory figures");
        summary.Remove("frameTime");
        // Compared as text, so the order of the properties counts as well as their values.
        return summary.ToJsonString();
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_summary_and_leaves_the_players_folder_alone()
    {
        var data = In("data");
        var recorded = Run("--headless", "--autoplay", "--world", "3", "--hero", "ranger", "--seed", "11", "--frames", "600",
            "--data-dir", data, "--record", In("run.rec"), "--summary", In("recorded.json"));
        // Exit code 0 and an empty error output together: even a warning there fails the test.
        Assert.Equal((0, ""), recorded);
        // Taken between the two runs, because the replay is given the same data folder and must
        // leave this save as the recording left it.
        var savedAfterRecording = File.ReadAllBytes(Path.Combine(data, "SaveData.dat"));

        // World, hero and seed are not repeated: they come from the recording, and --replay
        // refuses them on the command line.
        var replayed = Run("--headless", "--replay", In("run.rec"), "--data-dir", data, "--summary", In("replayed.json"));
        Assert.Equal((0, ""), replayed);
        Assert.Equal(GameResults(In("recorded.json")), GameResults(In("replayed.json")));
        Assert.Equal(savedAfterRecording, File.ReadAllBytes(Path.Combine(data, "SaveData.dat")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_stored_run_of_each_world_replays_to_its_summary_and_final_state(int world)
    {
        // After a change to play made on purpose, tools/record-replays.sh records these again.
        var stored = Path.Combine(AppContext.BaseDirectory, "Replays", $"world{world}");
        var (exitCode, errors) = Run("--headless", "--replay", stored + ".rec", "--summary", In("replayed.json"));
        Assert.True(exitCode == 0, errors);
        var expected = JsonNode.Parse(File.ReadAllText(stored + ".json"))!["finalState"]!["values"]!.GetValue<string>();
        var actual = JsonNode.Parse(File.ReadAllText(In("replayed.json")))!["finalState"]!["values"]!.GetValue<string>();
        // GameResults covers the final state too; comparing it first gives a shorter failure when
        // play has drifted.
        Assert.Equal(expected, actual);
        Assert.Equal(GameResults(stored + ".json"), GameResults(In("replayed.json")));
    }

    /// <summary>
    /// The first string picks how the test spoils the file, the second is a part of the expected
    /// message. A property is used because GameVersion is not a constant, as an attribute would
    /// require.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "another version", "was made by Shardkeep 0.9.0.0; this is " + GameManager.GameVersion + ", which plays differently" },
        { "truncated", "is damaged or cut short" },
        { "garbage", "is not a Shardkeep recording" },
        { "empty", "is empty" },
        { "missing", "cannot read the recording" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_recording_that_cannot_be_played_is_refused_in_one_line_with_exit_code_2(string damage, string reason)
    {
        var file = In("bad.rec");
        var whole = new InputRecording(GameManager.GameVersion.ToString(), 1, ["--world", "1"], [], 30, []).ToBytes();
        // "missing" has no branch, so no file is written and the program is given a path that does
        // not exist.
        switch (damage)
        {
            case "another version":
                // A well-formed recording with nothing wrong but its version.
                new InputRecording("0.9.0.0", 1, ["--world", "1"], [], 30, []).Write(file);
                break;
            case "truncated":
                // Just the last three bytes are cut, so the start is still that of a recording and
                // the message differs from the one for garbage.
                File.WriteAllBytes(file, whole[..^3]);
                break;
            case "garbage":
                File.WriteAllText(file, "{\"frames\": 30}");
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
        }
        var (exitCode, errors) = Run("--headless", "--replay", file);
        Assert.Equal(2, exitCode);
        Assert.Contains(reason, errors);
        // Empty entries are dropped so that the closing line break does not count as a second
        // line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_soak_run_plays_game_after_game_through_the_menus_and_counts_its_memory()
    {
        // With this seed the first game is lost on its first level, so a second game starts from the menus.
        var (exitCode, errors) = Run("--headless", "--autoplay", "--seed", "3", "--minutes", "3", "--data-dir", In("data"), "--summary", In("soak.json"));
        Assert.True(exitCode == 0, errors);
        var summary = JsonNode.Parse(File.ReadAllText(In("soak.json")))!;
        // A new game begins at world 1, level 1, so the entries for that level count the games
        // started.
        var gamesStarted = summary["levels"]!.AsArray().Count(level => (int)level!["world"]! == 1 && (int)level["level"]! == 1);
        Assert.True(gamesStarted >= 2, summary.ToJsonString());
        // 3 minutes at 30 frames a second: 3 x 60 x 30 = 5400 frames, all played without errors or
        // exceptions.
        Assert.Equal((5400, 0, 0), ((int)summary["frames"]!, (int)summary["errors"]!, (int)summary["exceptions"]!));
        var memory = summary["memory"]!;
        foreach (var moment in new[] { "start", "end" })
        {
            Assert.True((long)memory[moment]!["managedHeapBytes"]! > 0, moment);
            Assert.True((int)memory[moment]!["sceneObjects"]! > 0, moment);
        }
        // Pooled objects are required at the end alone; the start is not checked for them.
        Assert.True((int)memory["end"]!["pooledObjects"]! > 0);
    }
}
