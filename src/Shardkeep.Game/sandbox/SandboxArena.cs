using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// The sandbox's 30 × 17 tile arena, written top row first: '#' stone, '=' a one-way ledge.
/// The stone goes on the Ground layer and the ledges on the Platform layer, each its own tilemap,
/// so things that only meet the ground fall through the ledges. Stone picks its tile from its
/// neighbours: the side walls, a lit top with closed ends where a block runs out, and a few
/// middle variants so long runs do not repeat.
/// </summary>
public static class SandboxArena
{
    public const int WIDTH = 30;
    public const int HEIGHT = 17;

    public static readonly string[] Rows =
    [
        "#............................#", // 16
        "#............................#", // 15
        "#............................#", // 14
        "#............................#", // 13
        "#...........######...........#", // 12: the owl's perch
        "#............................#", // 11
        "#............................#", // 10
        "#..................======....#", // 9
        "#............................#", // 8
        "#............................#", // 7
        "#..........======............#", // 6
        "#............................#", // 5
        "#............................#", // 4
        "#..======....................#", // 3
        "#............................#", // 2
        "#............................#", // 1
        "##############################", // 0: the floor
    ];

    private static readonly string[] MiddleTops = ["sandbox_stone_top", "sandbox_stone_top_b", "sandbox_stone_top", "sandbox_stone_top_c"];

    /// <summary>The top surface (world y) of the floor.</summary>
    public const float FLOOR_TOP = 1f;

    public static bool IsStone(int x, int y) => Cell(x, y) == '#';

    public static bool IsLedge(int x, int y) => Cell(x, y) == '=';

    /// <summary>Adds the stone and the ledges under <paramref name="parent"/>, with renderers and colliders.</summary>
    public static void Build(SceneObject parent, SpriteAtlas atlas)
    {
        var stone = TileSet.FromAtlas(atlas,
            "sandbox_stone_top", "sandbox_stone_top_b", "sandbox_stone_top_c",
            "sandbox_stone_top_left", "sandbox_stone_top_right", "sandbox_wall", "sandbox_wall_b");
        var ground = AddMap(parent, "Stone", stone, PhysicsLayerNames.GroundLayer);
        var ledges = TileSet.FromAtlas(atlas, "sandbox_ledge_left", "sandbox_ledge", "sandbox_ledge_right");
        var platforms = AddMap(parent, "Ledges", ledges, PhysicsLayerNames.PlatformLayer);

        for (var y = 0; y < HEIGHT; y++)
        {
            for (var x = 0; x < WIDTH; x++)
            {
                if (IsStone(x, y))
                    PlaceStone(ground, stone, x, y);
                else if (IsLedge(x, y))
                    platforms.SetTile(x, y, ledges.IdOf(LedgeTile(x, y)), flags: TileFlags.OneWay);
            }
        }
    }

    /// <summary>The castle wall behind everything, one 32-pixel backdrop tile per 2 × 2 cells.</summary>
    public static void BuildBackdrop(SceneObject parent, SpriteAtlas atlas)
    {
        var obj = parent.CreateChild("Backdrop");
        var map = obj.AddComponent<Tilemap>();
        map.TileSet = TileSet.FromAtlas(atlas, "splash_backdrop_tile");
        map.CellSize = new Vector2(2f, 2f);
        map.Resize(WIDTH / 2, HEIGHT / 2 + 1);
        map.Fill(0, 0, map.Width, map.Height, new TileCell(1));
        var renderer = obj.AddComponent<TilemapRenderer>();
        renderer.SortingLayerName = SortingLayerNames.Background;
    }

    private static Tilemap AddMap(SceneObject parent, string name, TileSet tiles, int layer)
    {
        var obj = parent.CreateChild(name);
        obj.Layer = layer;
        var map = obj.AddComponent<Tilemap>();
        map.TileSet = tiles;
        map.Resize(WIDTH, HEIGHT);
        obj.AddComponent<TilemapCollider>();
        var renderer = obj.AddComponent<TilemapRenderer>();
        renderer.SortingLayerName = SortingLayerNames.Platforms;
        return map;
    }

    private static void PlaceStone(Tilemap map, TileSet tiles, int x, int y)
    {
        // Columns that carry the side walls are wall all the way down, floor row included.
        if (x == 0 || x == WIDTH - 1)
        {
            var wall = tiles.IdOf((y & 1) == 0 ? "sandbox_wall" : "sandbox_wall_b");
            map.SetTile(x, y, wall, flags: x == 0 ? TileFlags.None : TileFlags.FlipX);
            return;
        }
        string name;
        if (IsStone(x, y + 1))
            name = "sandbox_wall_b";
        else if (!IsStone(x - 1, y))
            name = "sandbox_stone_top_left";
        else if (!IsStone(x + 1, y))
            name = "sandbox_stone_top_right";
        else
            name = MiddleTops[(x * 7 + y * 3) % MiddleTops.Length];
        map.SetTile(x, y, tiles.IdOf(name));
    }

    private static string LedgeTile(int x, int y) =>
        !IsLedge(x - 1, y) ? "sandbox_ledge_left" : !IsLedge(x + 1, y) ? "sandbox_ledge_right" : "sandbox_ledge";

    private static char Cell(int x, int y) =>
        x is < 0 or >= WIDTH || y is < 0 or >= HEIGHT ? '.' : Rows[HEIGHT - 1 - y][x];
}
