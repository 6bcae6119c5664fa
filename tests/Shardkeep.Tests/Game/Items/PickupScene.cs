using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;
using Shardkeep.Tests.Game.World;

namespace Shardkeep.Tests.Game.Items;

/// <summary>
/// A world's dressed arena on a headless host with a fixed 1/30 s clock: the floor row and ledges
/// of <see cref="BackgroundScene"/>, given the level's physics (the floor solid, ledges one-way, on
/// the "Platform" layer), ready for pick-ups and breakables.
/// </summary>
public sealed class PickupScene : IDisposable
{
    private readonly BackgroundScene scene = new();

    public PickupScene(int world = 1, bool dressed = true)
    {
        if (dressed)
            scene.Dress(world - 1, 1);
        scene.AddArena(world);
        var arena = Graph.Find("Arena")!;
        arena.Layer = PhysicsLayerNames.PlatformLayer;
        var map = arena.GetComponent<Tilemap>()!;
        for (var y = 1; y < map.Height; y++)
        {
            for (var x = 1; x < map.Width - 1; x++)
            {
                if (map.HasTile(x, y))
                    map.SetCell(x, y, new TileCell(map.GetCell(x, y).TileId, TileRotation.None, TileFlags.OneWay));
            }
        }
        arena.AddComponent<TilemapCollider>();
        map.MarkDirty();
    }

    public GameHost Host => scene.Host;
    public SceneGraph Graph => scene.Graph;
    public double Time => Host.Time.Time;

    public SceneObject Place(ObjectTemplate template, Vector2 position) => Graph.Instantiate(template, position, 0f);

    /// <summary>A stand-in for the hero: a kinematic box on the "Player" layer, kept far away until moved.</summary>
    public SceneObject AddHitter(Vector2 size, int layer = PhysicsLayerNames.PlayerLayer)
    {
        var hitter = Graph.Create("Hitter", new Vector2(-20f, 20f));
        hitter.Layer = layer;
        hitter.AddComponent<Body>().Type = BodyType.Kinematic;
        hitter.AddComponent<BoxCollider>().Size = size;
        return hitter;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.RunFrame();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 30f));

    public bool Save(string path) => Host.SaveScreenshot(path);

    /// <summary>Every sprite renderer under the object, inactive ones included.</summary>
    public static List<SpriteRenderer> Renderers(SceneObject obj)
    {
        var list = new List<SpriteRenderer>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Dispose() => scene.Dispose();
}
