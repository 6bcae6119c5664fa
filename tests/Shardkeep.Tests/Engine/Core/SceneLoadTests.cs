/*
 * Checks that scene loads run at the next frame step and not inside Load, and that an unknown
 * scene name or a throwing behaviour gives an error saying where it went wrong. Each test owns a
 * TestHost, registers or adds what it needs, steps frames by hand and then looks at the object
 * graph or the exception. The TestHost already runs a scene called "Test", which the error tests
 * rely on.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Core;

[Collection(GameHostCollection.Name)]
public sealed class SceneLoadTests
{
    [Fact]
    public void Loading_a_scene_keeps_survivors_destroys_the_rest_and_reports_the_load()
    {
        using var test = new TestHost();
        // Two separate logs are kept: built shows that the scene's builder ran, loads shows that
        // the event was raised.
        var built = new List<string>();
        test.Host.Scenes.Register("A", h => built.Add("A:" + h.Graph.Create("a-object").Name));
        test.Host.Scenes.Register("B", h => built.Add("B:" + h.Graph.Create("b-object").Name));
        var loads = new List<string>();
        test.Host.Scenes.SceneLoaded += loads.Add;

        test.Host.Scenes.Load("A");
        test.Step();
        var keeper = test.Create("keeper");
        var keeperChild = keeper.CreateChild("child");
        // Only the child is marked, yet the parent must survive too, because the assertions below
        // expect both to be alive.
        test.Graph.KeepAcrossSceneLoads(keeperChild);
        var aObject = test.Graph.Find("a-object")!;

        test.Host.Scenes.Load("B");
        // Load only queues the change, so the old object is still alive until the next step.
        Assert.False(aObject.IsDestroyed);
        test.Step();

        Assert.Equal(["A:a-object", "B:b-object"], built);
        Assert.Equal(["A", "B"], loads);
        Assert.Equal("B", test.Host.Scenes.ActiveSceneName);
        Assert.True(aObject.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.NotNull(test.Graph.Find("b-object"));
    }

    [Fact]
    public void Loading_an_unknown_scene_names_the_known_ones()
    {
        using var test = new TestHost();
        var error = Assert.Throws<ArgumentException>(() => test.Host.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
        Assert.Contains("Test", error.Message);
    }

    [Fact]
    public void An_exception_in_a_behaviour_is_reported_with_its_object_and_scene()
    {
        using var test = new TestHost();
        test.Add<Thrower>("broken");
        var error = Assert.Throws<Shardkeep.Engine.Hosting.HostException>(() => test.Step());
        Assert.Equal("broken", error.Report.ObjectName);
        Assert.Equal("Test", error.Report.Scene);
        Assert.Equal("Update", error.Report.Phase);
    }

    /// <summary>
    /// Throws from the first Update, so a single step is enough to raise the report.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
