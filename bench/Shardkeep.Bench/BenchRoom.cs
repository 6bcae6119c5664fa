using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Engine.Time;

namespace Shardkeep.Bench;

/// <summary>The empty host and the tile room the physics benchmarks fill with bodies.</summary>
public static class BenchRoom
{
    /// <summary>The game's 30 × 17 room: walls, floor, ceiling, solid blocks and one-way platforms.</summary>
    public static readonly string[] Arena =
    [
        "##############################",
        "#............................#",
        "#............................#",
        "#....=====..........=====....#",
        "#............................#",
        "#............####............#",
        "#............................#",
        "#..======..............=====.#",
        "#............................#",
        "#..........==========........#",
        "#............................#",
        "#.####..................####.#",
        "#............................#",
        "#.......=====......=====.....#",
        "#............................#",
        "#............................#",
        "##############################",
    ];

    /// <summary>A headless host on a fixed clock, quiet, in an empty scene.</summary>
    public static GameHost StartHost(int seed)
    {
        var host = new GameHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = seed });
        host.Log.Sink = null;
        host.Scenes.Register("Bench", _ => { });
        host.Start("Bench");
        return host;
    }

    /// <summary>
    /// Adds a 30 × 17 tile room drawn as text, top row first: '#' a solid tile, '=' a one-way
    /// platform, '.' nothing.
    /// </summary>
    public static void AddTiles(GameHost host, string name, string[] rows)
    {
        var tiles = new SceneObject(name);
        var map = tiles.AddComponent<Tilemap>();
        map.Resize(30, 17);
        for (var row = 0; row < rows.Length; row++)
        {
            for (var x = 0; x < 30; x++)
            {
                var c = rows[row][x];
                if (c != '.')
                    map.SetTile(x, 16 - row, 1, flags: c == '=' ? TileFlags.OneWay : TileFlags.None);
            }
        }
        tiles.AddComponent<Shardkeep.Engine.Physics.TilemapCollider>();
        host.Graph.Add(tiles);
    }
}
