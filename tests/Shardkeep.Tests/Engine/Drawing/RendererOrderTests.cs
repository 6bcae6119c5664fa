using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Drawing;

/// <summary>Renderers of one layer and order draw in the order they joined, however many come and go.</summary>
[Collection(GameHostCollection.Name)]
public sealed class RendererOrderTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly List<string> drawn = [];

    public void Dispose() => test.Dispose();

    private Recorder Add(string name)
    {
        var recorder = test.Create(name).AddComponent<Recorder>();
        recorder.Drawn = drawn;
        return recorder;
    }

    private string Frame()
    {
        drawn.Clear();
        test.Step();
        return string.Join(",", drawn);
    }

    [Fact]
    public void Renderers_leaving_and_joining_keep_the_order_of_joining()
    {
        var all = "abcdefgh".Select(c => Add(c.ToString())).ToList();
        Assert.Equal("a,b,c,d,e,f,g,h", Frame());

        test.Graph.DestroyImmediate(all[1].SceneObject);
        test.Graph.DestroyImmediate(all[4].SceneObject);
        test.Graph.DestroyImmediate(all[7].SceneObject);
        Add("i");
        Assert.Equal(6, test.Host.Rendering.RendererCount);
        Assert.Equal("a,c,d,f,g,i", Frame());

        // One leaving while another draws: it has drawn this frame and is gone the next.
        all[0].OnDraw = () => test.Graph.DestroyImmediate(all[6].SceneObject);
        Assert.Equal("a,c,d,f,g,i", Frame());
        all[0].OnDraw = null;
        Assert.Equal("a,c,d,f,i", Frame());

        // Most leaving at once, then one more joining, without a frame between.
        foreach (var index in new[] { 0, 2, 3 })
            test.Graph.DestroyImmediate(all[index].SceneObject);
        Add("j");
        Add("k");
        Assert.Equal(4, test.Host.Rendering.RendererCount);
        Assert.Equal("f,i,j,k", Frame());
    }

    private sealed class Recorder : Renderer
    {
        public List<string> Drawn { get; set; } = [];
        public Action? OnDraw { get; set; }

        protected internal override void Draw(DrawContext context)
        {
            Drawn.Add(SceneObject.Name);
            OnDraw?.Invoke();
        }
    }
}
