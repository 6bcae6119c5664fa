using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;

namespace Shardkeep.Tests.Game.Items;

/// <summary>
/// The arena of <see cref="PickupScene"/> with the game manager's object in it, so the game's pools of
/// coins, thrown weapons, explosions and fire patches are there as in play.
/// </summary>
public sealed class PooledScene : IDisposable
{
    private readonly PickupScene scene;

    public PooledScene(bool dressed = false)
    {
        scene = new PickupScene(world: 1, dressed);
        Graph.Instantiate(PersistentObjects.GameManagerTemplate);
        Manager = GameManager.Instance ?? throw new InvalidOperationException("the game manager did not wake");
    }

    public GameManager Manager { get; }
    public GameHost Host => scene.Host;
    public SceneGraph Graph => scene.Graph;
    public double Time => Host.Time.Time;

    public void Step(int frames = 1) => scene.Step(frames);

    public void StepSeconds(float seconds) => scene.StepSeconds(seconds);

    public bool Save(string path) => scene.Save(path);

    /// <summary>A solid box of level geometry (no body) on <paramref name="layer"/>.</summary>
    public SceneObject AddSolid(Vector2 centre, Vector2 size, int layer = PhysicsLayerNames.DefaultLayer)
    {
        var solid = Graph.Create("Solid", centre);
        solid.Layer = layer;
        solid.AddComponent(new BoxCollider { Size = size });
        return solid;
    }

    public void Dispose() => scene.Dispose();
}
