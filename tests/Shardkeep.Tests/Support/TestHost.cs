using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Time;

namespace Shardkeep.Tests.Support;

/// <summary>
/// A bare engine host for tests: headless, a clock that moves 1/30 s per frame, scripted input and
/// errors thrown at once. Scenes are registered by the test. Pixels are drawn only for tests that
/// ask (<c>drawPixels</c>).
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int seed = 1234, double frameSeconds = 1.0 / 30.0, bool drawPixels = false)
    {
        Clock = new FixedStepClock(frameSeconds);
        Input = new ScriptedInputSource();
        Host = new GameHost(new HeadlessPlatform(), new HostOptions { Clock = Clock, Seed = seed, InputOverride = Input, ThrowOnError = true, SkipPixels = !drawPixels });
        Host.Log.Sink = null;
        Host.Scenes.Register("Test", _ => { });
        Host.Start("Test");
    }

    public GameHost Host { get; }
    public FixedStepClock Clock { get; }
    public ScriptedInputSource Input { get; }
    public SceneGraph Graph => Host.Graph;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.RunFrame();
    }

    public SceneObject Create(string name = "Object") => Graph.Create(name);

    public T Add<T>(string name = "Object") where T : Behaviour, new() => Graph.Create(name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}
