using System.Diagnostics;
using Shardkeep.Bench.Processes;

namespace Shardkeep.Bench.Soak;

/// <summary>
/// Plays the headless autoplay soak (game after game through the menus) in the built game, and
/// prints how its heap, working set, scene and pools grew, from the run's summary.
/// </summary>
public static class SoakCommand
{
    public const int SEED = 7;

    public static int Run(int minutes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "shardkeep-soak-" + Guid.NewGuid().ToString("N"));
        var summaryFile = Path.Combine(folder, "summary.json");
        string[] arguments = ["--headless", "--autoplay", "--seed", SEED.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--minutes", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data"), "--summary", summaryFile];
        try
        {
            Directory.CreateDirectory(folder);
            var build = ProgramBuild.Game();
            Console.WriteLine($"{build.Path} {string.Join(' ', arguments)}");
            var clock = Stopwatch.StartNew();
            using var child = ChildProcess.Start(build, arguments);
            // A game minute takes well under one on any machine the game plays on.
            var exitCode = child.WaitForExit(TimeSpan.FromMinutes(minutes + 10));
            clock.Stop();
            if (exitCode != 0 || !File.Exists(summaryFile))
            {
                Console.Error.WriteLine($"the soak run failed (exit code {exitCode}):\n{string.Join('\n', child.Log)}");
                return 1;
            }
            var summary = SoakSummary.Parse(File.ReadAllText(summaryFile));
            Console.Write(SoakReport.Describe(summary, minutes, SEED, clock.Elapsed));
            return summary.Errors == 0 && summary.Exceptions == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
