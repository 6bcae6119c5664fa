using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>A bare host plus builders for tile maps drawn as text and for bodies.</summary>
public sealed class PhysicsArena : IDisposable
{
    /// <summary>The 30 × 17 arena: floor, ceiling and side walls one tile thick.</summary>
    public static readonly string[] Walled = MakeWalled();

    /// <param name="drawPixels">For tests that read the drawn frame.</param>
    public PhysicsArena(bool drawPixels = false) => Test = new TestHost(drawPixels: drawPixels);

    public TestHost Test { get; }
    public PhysicsWorld Physics => Test.Host.Physics;

    public void Dispose() => Test.Dispose();

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>
    /// A tilemap with a collider from rows written top first (the last row is y = 0):
    /// '#' solid, '=' one-way, '~' drawn but not solid, anything else empty.
    /// </summary>
    public TilemapCollider Tiles(params string[] rows)
    {
        var obj = new SceneObject("tiles");
        var map = obj.AddComponent<Tilemap>();
        map.Resize(rows.Max(r => r.Length), rows.Length);
        for (var row = 0; row < rows.Length; row++)
        {
            var y = rows.Length - 1 - row;
            for (var x = 0; x < rows[row].Length; x++)
            {
                var flags = rows[row][x] switch
                {
                    '=' => TileFlags.OneWay,
                    '~' => TileFlags.NoCollision,
                    _ => TileFlags.None,
                };
                if (rows[row][x] is '#' or '=' or '~')
                    map.SetTile(x, y, 1, flags: flags);
            }
        }
        var collider = obj.AddComponent<TilemapCollider>();
        Test.Graph.Add(obj);
        return collider;
    }

    /// <summary>An object with a box collider (static unless a body type is given).</summary>
    public BoxCollider Box(string name, Vector2 center, Vector2 size, BodyType? body = null, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        if (body is { } type)
            obj.AddComponent(new Body { Type = type });
        var collider = obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        Test.Graph.Add(obj);
        return collider;
    }

    public CircleCollider Circle(string name, Vector2 center, float radius, BodyType? body = null, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        if (body is { } type)
            obj.AddComponent(new Body { Type = type });
        var collider = obj.AddComponent(new CircleCollider { Radius = radius, IsTrigger = trigger });
        Test.Graph.Add(obj);
        return collider;
    }

    private static string[] MakeWalled()
    {
        var rows = new string[17];
        rows[0] = new string('#', 30);
        for (var i = 1; i < 16; i++)
            rows[i] = "#" + new string('.', 28) + "#";
        rows[16] = new string('#', 30);
        return rows;
    }
}
