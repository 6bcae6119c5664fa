/*
 * Sets up a game host without a window and starts it on a scene that loads nothing, so tests can
 * place a background and an arena themselves. Dress builds the background from a seed, AddArena
 * puts tiles in front of it, and Step runs the frames that let both take effect. Dispose ends the
 * host and removes its data folder.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Backgrounds;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.World;

/// <summary>The game's content on a headless host with an empty scene, ready to dress an arena.</summary>
public sealed class BackgroundScene : IDisposable
{
    public const string SCENE = "WorldBackgroundTest";

    public BackgroundScene()
    {
        // A fresh folder for each scene, so Dispose deletes only what this one wrote.
        DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));
        var gameOptions = new GameOptions { AssetsRoot = TestPaths.Assets, DataDirectory = DataDirectory, Mute = true };
        // The fixed clock and seed make runs repeatable, and ThrowOnError lets an error in game
        // code fail the test.
        Host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 7, ThrowOnError = true }, gameOptions);
        Host.Log.Sink = null;
        Host.Scenes.Register(SCENE, _ => { });
        Host.Start(SCENE);
    }

    public GameHost Host { get; }
    public string DataDirectory { get; }
    public SceneGraph Graph => Host.Graph;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.RunFrame();
    }

    /// <summary>
    /// Counts worlds from 0, while AddArena counts from 1: Dress(0, seed) goes with AddArena(1).
    /// </summary>
    public BackgroundManagerControllerBase Dress(int worldIndex, int seed) =>
        WorldBackgrounds.Create(worldIndex, Graph, new ImRandom(seed));

    /// <summary>What a level's tilemap adds in front: the floor row, both side walls and a few ledges.</summary>
    public void AddArena(int world)
    {
        // Order matters: SetTile takes the 1-based place in this list, so 1 is the floor, 2 the
        // wall, 3 to 7 the ledge parts and 8 the single tile.
        var names = new[] { "floor", "wall", "platform_left", "platform_mid1", "platform_mid2", "platform_mid3", "platform_right", "platform_single" };
        var arena = Graph.Create("Arena");
        var map = arena.AddComponent<Tilemap>();
        map.TileSet = new TileSet(names.Select(name => BackgroundArt.Assets.Sprite($"world{world}_{name}")));
        map.Resize(BackgroundArt.ARENA_WIDTH, BackgroundArt.ARENA_HEIGHT);
        for (var x = 0; x < BackgroundArt.ARENA_WIDTH; x++)
            map.SetTile(x, 0, 1);
        for (var y = 1; y < BackgroundArt.ARENA_HEIGHT; y++)
        {
            map.SetTile(0, y, 2);
            map.SetTile(BackgroundArt.ARENA_WIDTH - 1, y, 2);
        }
        Ledge(map, 3, 4, 5);
        Ledge(map, 21, 4, 5);
        Ledge(map, 11, 7, 8);
        Ledge(map, 4, 10, 4);
        Ledge(map, 22, 10, 4);
        Ledge(map, 14, 12, 1);
        arena.AddComponent<TilemapRenderer>().SortingLayerName = SortingLayerNames.Platforms;
    }

    /// <summary>
    /// The middle tiles cycle through 4, 5 and 6 between the ends 3 and 7: length 8 gives 3 4 5 6 4
    /// 5 6 7. Length 2 has ends only.
    /// </summary>
    private static void Ledge(Tilemap map, int x, int y, int length)
    {
        if (length == 1)
        {
            map.SetTile(x, y, 8);
            return;
        }
        map.SetTile(x, y, 3);
        for (var i = 1; i < length - 1; i++)
            map.SetTile(x + i, y, 4 + (i - 1) % 3);
        map.SetTile(x + length - 1, y, 7);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
