/*
 * Checks the tilemap's own data without a running host: writing cells, used bounds, coordinate
 * conversion and the batch of quads handed to drawing. NewMap builds a map with two sprites, where
 * tile 1 is Stone and tile 2 is Moss, and tile 0 means empty. Build and version counters show
 * whether a call really changed something, and the batch entries are compared with positions
 * worked out from the cells.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tilemaps;

namespace Shardkeep.Tests.Engine.Tilemaps;

public sealed class TilemapTests
{
    /// <summary>
    /// The two sprites have different pivots, yet both quads must be placed by the cell centre, so
    /// a pivot leaking into the batch would show.
    /// </summary>
    private static readonly Sprite Stone = new("stone", new TextureId(1, 64, 64), new RectInt(16, 0, 16, 16), new Vector2(8, 16));
    private static readonly Sprite Moss = new("moss", new TextureId(1, 64, 64), new RectInt(32, 0, 16, 16), Vector2.Zero);

    private static Tilemap NewMap(int width = 30, int height = 17)
    {
        var map = new SceneObject("map").AddComponent<Tilemap>();
        map.Resize(width, height);
        map.TileSet = new TileSet([Stone, Moss]);
        return map;
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(29, 16, true)]
    [InlineData(30, 0, false)]
    [InlineData(0, 17, false)]
    [InlineData(-1, 3, false)]
    public void Cells_are_written_and_erased_inside_the_grid_only(int x, int y, bool inside)
    {
        var map = NewMap();
        var version = map.Version;

        Assert.Equal(inside, map.SetTile(x, y, 2, TileRotation.Rotate90, TileFlags.FlipX | TileFlags.OneWay));
        Assert.Equal(inside ? new TileCell(2, TileRotation.Rotate90, TileFlags.FlipX | TileFlags.OneWay) : TileCell.Empty, map.GetCell(x, y));
        Assert.Equal(inside ? 2 : 0, map.GetTile(x, y));
        // A write outside the grid must leave the version alone as well as return false, so it
        // does not count as a change.
        Assert.Equal(inside, map.Version != version);

        Assert.Equal(inside, map.Erase(x, y));
        Assert.False(map.HasTile(x, y));
    }

    [Fact]
    public void Bounds_resizing_and_cell_coordinates_follow_the_grid()
    {
        var map = NewMap(10, 8);
        Assert.Equal(default, map.UsedBounds);
        map.SetTile(3, 2, 1);
        map.SetTile(7, 5, 1);
        // The size includes both end cells: 7 - 3 + 1 = 5 wide and 5 - 2 + 1 = 4 high.
        Assert.Equal(new RectInt(3, 2, 5, 4), map.UsedBounds);

        map.Resize(5, 4);
        // Shrinking keeps the cell at (3, 2) and drops the one at (7, 5), so the bounds close in
        // on a single cell.
        Assert.Equal(new RectInt(3, 2, 1, 1), map.UsedBounds);

        map.Transform.Position = new Vector2(10f, 0f);
        map.Origin = new Vector2(0f, -1f);
        map.CellSize = new Vector2(0.5f, 0.5f);
        // Position, origin and scaled cell add up: x is 10 + 0 + 3 × 0.5 = 11.5 and y is 0 - 1 + 2
        // × 0.5 = 0.
        Assert.Equal(new Vector2(11.5f, 0f), map.CellToWorld(3, 2));
        Assert.True(map.WorldToCell(new Vector2(11.7f, 0.3f), out var x, out var y));
        Assert.Equal((3, 2), (x, y));
        // x works out at -0.2 cells, which must round down to -1. Cutting off the fraction would
        // give column 0 and wrongly count as inside.
        Assert.False(map.WorldToCell(new Vector2(9.9f, 0f), out _, out _));
    }

    [Fact]
    public void The_draw_batch_is_rebuilt_only_after_a_change()
    {
        var map = NewMap();
        map.SetTile(1, 1, 1);
        map.GetDrawBatch();
        map.GetDrawBatch();
        Assert.Equal(1, map.BatchBuildCount);

        map.SetTile(1, 1, 1); // the same cell again changes nothing
        map.GetDrawBatch();
        Assert.Equal(1, map.BatchBuildCount);

        map.SetTile(2, 1, 2);
        Assert.True(map.IsDirty);
        Assert.Equal(2, map.GetDrawBatch().Length);
        Assert.Equal(2, map.BatchBuildCount);

        // Changing the tile set must also make the batch stale though no cell changed. This gives
        // the third build, and MarkDirty forces the fourth.
        map.TileSet!.Replace(2, Stone);
        map.GetDrawBatch();
        map.MarkDirty();
        map.GetDrawBatch();
        Assert.Equal(4, map.BatchBuildCount);
    }

    [Theory]
    [InlineData(TileRotation.None, TileFlags.None, 0f, false, false)]
    [InlineData(TileRotation.Rotate90, TileFlags.None, -90f, false, false)]
    [InlineData(TileRotation.Rotate270, TileFlags.FlipX, -270f, true, false)]
    [InlineData(TileRotation.Rotate180, TileFlags.FlipY | TileFlags.OneWay, -180f, false, true)]
    public void The_draw_batch_matches_the_cells(TileRotation rotation, TileFlags flags, float quadRotation, bool flipX, bool flipY)
    {
        var map = NewMap();
        map.SetTile(2, 1, 1, rotation, flags);
        map.SetTile(5, 0, 2);
        map.SetTile(6, 0, 9); // no such tile: nothing to draw

        var batch = map.GetDrawBatch();

        Assert.Equal(2, batch.Length);
        var stone = batch[1]; // row 1 comes after row 0
        Assert.Equal(Stone.Texture, stone.Texture);
        Assert.Equal(Stone.Source, stone.Source);
        Assert.Equal(new Vector2(40f, -24f), stone.Position); // cell centre (2.5, 1.5) in pixels, y down
        Assert.Equal(new Vector2(8f, 8f), stone.Origin);
        Assert.Equal(Vector2.One, stone.Scale);
        // Map turns run counter-clockwise, so the quad angles come out negative. They are not
        // wrapped: three quarter turns stay -270 and do not become 90.
        Assert.Equal(quadRotation, stone.Rotation);
        // OneWay shares the flags value with the mirror bits but must not affect how the tile is
        // drawn.
        Assert.Equal((flipX, flipY), (stone.FlipX, stone.FlipY));
        Assert.Equal(Moss.Source, batch[0].Source);
        Assert.Equal(new Vector2(88f, -8f), batch[0].Position);
    }
}
