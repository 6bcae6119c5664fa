using BenchmarkDotNet.Attributes;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// Starts the built game (<see cref="ProgramBuild.Game"/>) as a child process and measures the wall
/// time until its log says the awaited frame was drawn: the first frame and the main menu on a
/// first start (an empty data folder, so no sound cache) and on a later one, and the first frame of
/// a level of world 3 (the level's build time, and the run's peak memory over 300 frames).
/// Each run goes on to its own end untimed, giving its peak working set and managed heap.
/// </summary>
[Config(typeof(GameProcessConfig))]
public abstract class GameStartBenchmarks
{
    private const int LEVEL_FRAMES = 300;
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    private string laterFolder = "";
    private string? firstFolder;
    private ChildProcess? child;
    private string runningBenchmark = "";
    private StartMeasure awaited = new(null, null, null, null);

    /// <summary>The game's own window (under DISPLAY), or headless.</summary>
    protected abstract bool Windowed { get; }

    [GlobalSetup(Targets = [nameof(FirstFrameLaterStart), nameof(MainMenuLaterStart), nameof(World3Level)])]
    public void WarmDataFolder()
    {
        CheckDisplay();
        // A player who has played before: the sound cache and the save are there.
        laterFolder = NewFolder();
        RunToEnd(LevelArguments(laterFolder));
        RunToEnd(FirstFrameArguments(laterFolder));
        RunToEnd(MainMenuArguments(laterFolder));
        var cache = Path.Combine(laterFolder, "cache");
        if (!Directory.Exists(cache) || !Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Any())
            throw new InvalidOperationException($"the warm-up runs left no sound cache in {cache}: a later start would be a first one");
    }

    [GlobalSetup(Targets = [nameof(FirstFrameFirstStart), nameof(MainMenuFirstStart)])]
    public void CheckDisplayOnly() => CheckDisplay();

    [GlobalCleanup]
    public void DeleteDataFolder()
    {
        DeleteFolder(laterFolder);
        DeleteFolder(firstFolder);
    }

    [Benchmark]
    public void FirstFrameFirstStart() => StartFirst(FirstFrameArguments, FirstFrame, nameof(FirstFrameFirstStart));

    [Benchmark]
    public void FirstFrameLaterStart() => Start(FirstFrameArguments(laterFolder), FirstFrame, nameof(FirstFrameLaterStart));

    [Benchmark]
    public void MainMenuFirstStart() => StartFirst(MainMenuArguments, MainMenu, nameof(MainMenuFirstStart));

    [Benchmark]
    public void MainMenuLaterStart() => Start(MainMenuArguments(laterFolder), MainMenu, nameof(MainMenuLaterStart));

    /// <summary>To the level's first drawing, on a later start; the run goes on for 300 frames.</summary>
    [Benchmark]
    public void World3Level() => Start(LevelArguments(laterFolder), Level, nameof(World3Level));

    /// <summary>Lets the run end by itself (its frame count) and keeps what it measured.</summary>
    [IterationCleanup]
    public void FinishRun()
    {
        if (child is null)
            return;
        try
        {
            child.WaitForExit(RunLimit);
            var memory = child.Log.Select(GameLog.Memory).LastOrDefault(found => found is not null);
            var peak = child.PeakWorkingSetBytes > 0 ? child.PeakWorkingSetBytes : memory?.WorkingSetBytes;
            MeasureStore.Append(MeasureColumn.KeyOf(GetType(), runningBenchmark, MeasureColumn.CurrentJob()), awaited with { PeakWorkingSetBytes = peak, PeakHeapBytes = memory?.HeapBytes });
        }
        finally
        {
            child.Dispose();
            child = null;
            DeleteFolder(firstFolder);
            firstFolder = null;
        }
    }

    /// <summary>Starts <paramref name="build"/> and returns once its log holds the line <paramref name="read"/> accepts.</summary>
    protected void Start(ProgramBuild build, IEnumerable<string> arguments, Func<string, StartMeasure?> read, string benchmark)
    {
        runningBenchmark = benchmark;
        child = ChildProcess.Start(build, arguments);
        StartMeasure? found = null;
        child.WaitForLine(line => (found = read(line)) is not null, benchmark);
        awaited = found!;
    }

    protected static StartMeasure? FirstFrame(string line) =>
        GameLog.FirstFrameMs(line) is { } drawn ? new StartMeasure(drawn, null, null, null) : null;

    protected static void CheckDisplay(bool windowed)
    {
        if (windowed && !DisplayCheck.HasDisplay)
            throw new InvalidOperationException(DisplayCheck.SKIPPED_LINE);
    }

    private void CheckDisplay() => CheckDisplay(Windowed);

    private void Start(IEnumerable<string> arguments, Func<string, StartMeasure?> read, string benchmark) =>
        Start(ProgramBuild.Game(), arguments, read, benchmark);

    private void StartFirst(Func<string, IEnumerable<string>> arguments, Func<string, StartMeasure?> read, string benchmark)
    {
        firstFolder = NewFolder();
        Start(arguments(firstFolder), read, benchmark);
    }

    private static StartMeasure? MainMenu(string line) =>
        GameLog.SceneDrawn(line, "MainMenu") is { } scene ? new StartMeasure(scene.DrawnMs, scene.BuiltMs, null, null) : null;

    private static StartMeasure? Level(string line) =>
        GameLog.SceneDrawn(line, GameLog.LEVEL_SCENE) is { } scene ? new StartMeasure(scene.DrawnMs, scene.BuiltMs, null, null) : null;

    private IEnumerable<string> FirstFrameArguments(string folder) => Arguments(folder, "--frames", "2");

    private IEnumerable<string> MainMenuArguments(string folder) => Arguments(folder, "--screen", "main-menu", "--frames", "2");

    private IEnumerable<string> LevelArguments(string folder) =>
        Arguments(folder, "--world", "3", "--hero", "wizard", "--frames", LEVEL_FRAMES.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private IEnumerable<string> Arguments(string folder, params string[] run) =>
        [Windowed ? "--windowed" : "--headless", "--mute", "--verbose", "--data-dir", folder, .. run];

    private static void RunToEnd(IEnumerable<string> arguments)
    {
        using var warm = ChildProcess.Start(ProgramBuild.Game(), arguments);
        if (warm.WaitForExit(RunLimit) != 0)
            throw new InvalidOperationException($"the game failed while warming the data folder:\n{string.Join('\n', warm.Log)}");
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "shardkeep-bench-" + Guid.NewGuid().ToString("N"));

    private static void DeleteFolder(string? folder)
    {
        if (folder is { Length: > 0 } && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
