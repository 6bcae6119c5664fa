/*
 * Builds a small, repeatable world for the crystal tests and offers the means to drive it. The
 * constructor starts the host, adds the container and replaces the static outcome hooks with
 * counters; tests then place crystals, step frames and read the counters. Time moves only when a
 * step method runs a frame, so frame counts can be asserted exactly. The hooks are shared by the
 * whole process, so an instance must be disposed before another one is used.
 */
using System.Numerics;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Texts;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

/// <summary>
/// The game's content on a headless host with a fixed 1/30 s clock, in a scene of its own that holds
/// only the game manager and a crystal container; the outcome hooks are counted.
/// </summary>
public sealed class CrystalScene : IDisposable
{
    public const string SCENE = "CrystalTest";

    /// <summary>
    /// A new GUID gives each instance its own data folder, so nothing saved by one test is read by
    /// another.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));

    public CrystalScene()
    {
        // Clears hooks that an earlier user of these statics may have left, before the host
        // starts.
        LightStoneOutcomeHooks.ResetStatics();
        var gameOptions = new GameOptions { AssetsRoot = TestPaths.Assets, DataDirectory = dataDirectory };
        // The fixed clock and seed make the random damage repeatable, and ThrowOnError is set so
        // that errors in game code surface in the test.
        Host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 7, InputOverride = new ScriptedInputSource(), ThrowOnError = true }, gameOptions);
        Host.Log.Sink = null;
        Host.Scenes.Register(SCENE, host => host.Graph.Create("GameController").AddComponent<GameManager>());
        Host.Start(SCENE);
        var container = Host.Graph.Create("LightStoneContainer");
        container.Tag = GameManager.LIGHT_STONE_CONTAINER_TAG;
        Container = LightStoneTemplates.AddContainer(container);
        LightStoneOutcomeHooks.AddSavedLightStones = count => SavedReports.Add(count);
        LightStoneOutcomeHooks.GotoNextLevel = () => NextLevelCalls++;
        LightStoneOutcomeHooks.StopAllSpawnings = () => SpawningStops++;
        LightStoneOutcomeHooks.StartGiantDemonCatch = () => GiantDemonCalls++;
    }

    public GameHost Host { get; }
    public long Frame => Host.Time.FrameCount;
    public LightStoneContainerController Container { get; }
    public TextThrower Thrower => TextThrower.Instance!;
    public List<int> SavedReports { get; } = [];
    public int NextLevelCalls { get; private set; }
    public int SpawningStops { get; private set; }
    public int GiantDemonCalls { get; private set; }

    /// <summary>Places crystals under the container, as the level builder does, and collects them.</summary>
    public LightStoneController[] Place(params Vector2[] positions)
    {
        var crystals = new LightStoneController[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            crystals[i] = Host.Graph.Instantiate(LightStoneTemplates.Crystal, positions[i], 0f, Container.Transform).GetComponent<LightStoneController>()!;
        // The container's list is filled by this call, so it has to come after the crystals are
        // instantiated under it.
        Container.CollectLightStones();
        return crystals;
    }

    public LightStoneController PlaceOne() => Place(new Vector2(15f, 3f))[0];

    /// <summary>Steps whole seconds of the fixed 1/30 s clock.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 30f));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.RunFrame();
    }

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        // The condition is tested before each frame, so one that already holds costs no step.
        for (var i = 0; i < maxFrames && !condition(); i++)
            Host.RunFrame();
        // Tested once more, so a condition met by the very last frame still passes; it should
        // therefore have no side effects.
        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames");
    }

    public void Dispose()
    {
        // The counters capture this instance; resetting the hooks keeps later outcomes from
        // reaching a disposed scene.
        LightStoneOutcomeHooks.ResetStatics();
        Host.Dispose();
        // The host goes first, then its folder. An IOException, such as from a file still in use,
        // only leaves the temporary folder behind and does not fail the test.
        try
        {
            if (Directory.Exists(dataDirectory))
                Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
