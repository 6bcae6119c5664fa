/*
 * Starts the game as a separate process through GameExecutable and judges it by its exit code,
 * output and error output. The cases expect 0 for a finished run, 1 for damaged content or an
 * export that cannot be written, and 2 for a wrong option. One GameExecutable serves the whole
 * class, so its folder and assets carry over from case to case, and a test that damages an asset
 * must put it back.
 */
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.App;

/// <summary>The program run as a process: faults end in one line on the error output and a plain exit code, never a crash.</summary>
public sealed class ExecutableTests : IClassFixture<ExecutableTests.Program>
{
    /// <summary>
    /// xUnit builds a new test object for each case but hands each of them this same fixture.
    /// </summary>
    private readonly Program program;

    public ExecutableTests(Program program) => this.program = program;

    /// <summary>
    /// The class fixture: xUnit creates it once before the first case and disposes it after the
    /// last.
    /// </summary>
    public sealed class Program : IDisposable
    {
        public GameExecutable Executable { get; } = new();

        public void Dispose() => Executable.Dispose();
    }

    /// <summary>
    /// Each case spoils one spot in a different way: broken JSON syntax, text where a number
    /// belongs, a stray character in a level map, and a negative duration in well-formed JSON.
    /// </summary>
    [Theory]
    [InlineData("data/worlds.json", "\"name\": \"Ashen Keep\",", "\"name\": \"Ashen Keep\",,", "--world", "2")]
    [InlineData("data/items.json", "\"price\": 2,", "\"price\": \"two\",", "--world", "1")]
    [InlineData("levels/single_pit.level", "|...w....", "|...w@...", "--world", "3")]
    [InlineData("data/heroes.json", "\"duration\": 9,", "\"duration\": -9,")]
    public void Damaged_content_ends_the_start_with_its_file_and_line(string file, string find, string replacement, params string[] extra)
    {
        var assets = program.Executable.Assets;
        var path = assets.PathOf(file);
        // Read before Replace changes the file, because the finally block writes this text back.
        var original = File.ReadAllText(path);
        // Replace returns the line number that the error message is expected to name.
        var line = assets.Replace(file, find, replacement);
        try
        {
            var data = Path.Combine(program.Executable.Folder, "data");
            var (exitCode, _, errors) = program.Executable.Run(["--headless", "--frames", "30", "--data-dir", data, .. extra]);

            Assert.Equal(1, exitCode);
            Assert.StartsWith($"Shardkeep: the game's content is damaged: {path}:{line}: ", errors);
            // Trim removes the closing line break, which would otherwise count as a second entry;
            // a stack trace would fail here.
            Assert.Single(errors.Trim().Split('\n'));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later cases would start from the
            // damaged file.
            File.WriteAllText(path, original);
        }
    }

    /// <summary>
    /// Both targets under blocked have a plain file as their parent, while "." is the existing
    /// folder itself, which cannot be written as a picture file.
    /// </summary>
    [Theory]
    [InlineData("--contact-sheet", "blocked/sheet.png", "cannot write the contact sheet to")]
    [InlineData("--contact-sheet", ".", "cannot write the contact sheet to")]
    [InlineData("--export-audio", "blocked/wavs", "cannot write the sounds to")]
    public void An_export_to_a_place_that_cannot_be_written_says_so(string option, string target, string message)
    {
        // A file where a folder is needed: no user can write below it.
        File.WriteAllText(Path.Combine(program.Executable.Folder, "blocked"), "");
        var (exitCode, _, errors) = program.Executable.Run(option, Path.Combine(program.Executable.Folder, target));

        Assert.Equal(1, exitCode);
        Assert.StartsWith("Shardkeep: " + message, errors.Trim());
        Assert.Single(errors.Trim().Split('\n'));
    }

    /// <summary>
    /// The template message is cut off after "(one of " because the names that follow depend on the
    /// level files present.
    /// </summary>
    [Theory]
    [InlineData("Shardkeep: --template: there is no level template 'nowhere' (one of ", "--template", "nowhere")]
    [InlineData("Shardkeep: --hero: unknown hero 'wizard,warrior'", "--world", "1", "--hero", "wizard,warrior")]
    [InlineData("Shardkeep: --data-dir needs a value, not a blank ' '", "--data-dir", " ")]
    public void A_wrong_option_exits_with_code_2(string message, params string[] args)
    {
        // The leading options are valid by themselves, so the refusal comes from the case's own
        // arguments.
        var (exitCode, _, errors) = program.Executable.Run(["--headless", "--frames", "5", .. args]);

        Assert.Equal(2, exitCode);
        Assert.StartsWith(message, errors);
        // The error stands alone, not buried under the whole help text.
        Assert.DoesNotContain("Usage:", errors);
        // Up to two lines pass, and the error text is shown if there are more.
        Assert.True(errors.Trim().Split('\n').Length <= 2, errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true, "--verbose")]
    [InlineData(true, "--summary", "run.json")]
    public void Only_a_measuring_run_prints_its_frame_times_at_exit(bool printed, params string[] args)
    {
        var data = Path.Combine(program.Executable.Folder, "frame-times");
        // Attribute arguments must be constants, so the case gives a bare run.json, which is moved
        // into the executable's folder here; other arguments pass unchanged.
        var extra = Array.ConvertAll(args, a => a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(program.Executable.Folder, a) : a);
        var (exitCode, output, _) = program.Executable.Run(["--headless", "--frames", "5", "--data-dir", data, .. extra]);

        Assert.Equal(0, exitCode);
        // Works both ways: the plain run must lack the line, and the --verbose and --summary runs
        // must have it.
        Assert.Equal(printed, output.Contains("frame time: mean", StringComparison.Ordinal));
    }
}
