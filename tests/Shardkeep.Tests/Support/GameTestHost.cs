using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;

namespace Shardkeep.Tests.Support;

/// <summary>
/// The whole game on a headless host with a fixed clock and scripted input. Pixels are drawn only
/// for tests that ask (<c>drawPixels</c>); reading the frame of a host that skips them fails.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="dataDirectory">A data folder the caller owns and removes (a second run on the same saves); a fresh one otherwise.</param>
    /// <param name="preloadAssets">Read the content before the platform exists, as the window does while it opens.</param>
    public GameTestHost(string firstScene = ShardkeepGame.LOADING_SCENE, int seed = 42, Func<GameOptions, GameOptions>? configure = null, string? dataDirectory = null, bool drawPixels = false, bool preloadAssets = false)
    {
        Clock = new FixedStepClock();
        Input = new ScriptedInputSource();
        ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        // A returning player: a test that wants the first level's walk-through asks for it.
        var gameOptions = new GameOptions { AssetsRoot = TestPaths.Assets, DataDirectory = DataDirectory, FirstScene = firstScene, TutorialPlayed = true };
        if (configure is not null)
            gameOptions = configure(gameOptions);
        var preloaded = preloadAssets ? ShardkeepGame.LoadAssets(new DeferredTextureDevice(GameManager.SCREEN_WIDTH, GameManager.SCREEN_HEIGHT), gameOptions.AssetsRoot) : null;
        Host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = Clock, Seed = seed, InputOverride = Input, ThrowOnError = true, SkipPixels = !drawPixels }, gameOptions, preloaded);
        Host.Log.Sink = null;
        try
        {
            ShardkeepGame.Start(Host, gameOptions);
        }
        catch
        {
            // A failed start must not leave this host current for the next test.
            Host.Dispose();
            throw;
        }
    }

    private readonly bool ownsDataDirectory;

    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));

    public GameHost Host { get; }
    public FixedStepClock Clock { get; }
    public ScriptedInputSource Input { get; }
    public string DataDirectory { get; }
    public long Frame => Host.Time.FrameCount;
    public string Scene => Host.Scenes.ActiveSceneName;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.RunFrame();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Host.RunFrame();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames (scene '{Scene}', frame {Frame})");
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsDataDirectory)
            return;
        try
        {
            if (Directory.Exists(DataDirectory))
                Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
