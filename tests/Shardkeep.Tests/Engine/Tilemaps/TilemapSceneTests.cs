/*
 * Runs tilemaps inside a test host and checks what reaches the screen and the physics world. Place
 * puts a map with a renderer into the scene; drawing tests then step the host and read pixels from
 * the captured frame. Collider tests add a TilemapCollider once the cells are set, and check its
 * shapes, their one-way flags and raycasts against them. The host is created for each test and
 * disposed after it.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Tilemaps;

/// <summary>Tilemaps in a live scene: drawn through the renderer, and turned into collision shapes.</summary>
[Collection(GameHostCollection.Name)]
public sealed class TilemapSceneTests : IDisposable
{
    private static readonly Rgba32 White = new(255, 255, 255, 255);
    private static readonly Rgba32 Red = new(255, 0, 68, 255);
    /// <summary>
    /// Pixel drawing is switched on because the drawing tests read colours back from the captured
    /// frame.
    /// </summary>
    private readonly TestHost test = new(drawPixels: true);

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The renderer is attached before the object joins the scene graph. The map still has no tile
    /// set, so a test that draws must assign one before stepping.
    /// </summary>
    private (Tilemap Map, TilemapRenderer Renderer) Place(int width, int height)
    {
        var obj = new SceneObject("tiles");
        var map = obj.AddComponent<Tilemap>();
        map.Resize(width, height);
        var renderer = obj.AddComponent<TilemapRenderer>();
        test.Graph.Add(obj);
        return (map, renderer);
    }

    /// <summary>
    /// The frame is a flat array of rows 480 pixels wide, with y counted down from the top.
    /// </summary>
    private Rgba32 PixelAt(int x, int y) => test.Host.Platform.Graphics.CaptureFrame()[y * 480 + x];

    [Theory]
    [InlineData(TileRotation.None, TileFlags.None, 0, 0)]
    [InlineData(TileRotation.Rotate90, TileFlags.None, 0, 1)] // a quarter turn counter-clockwise takes the top left to the bottom left
    [InlineData(TileRotation.Rotate180, TileFlags.None, 1, 1)]
    [InlineData(TileRotation.Rotate270, TileFlags.None, 1, 0)]
    [InlineData(TileRotation.None, TileFlags.FlipX, 1, 0)]
    [InlineData(TileRotation.None, TileFlags.FlipY, 0, 1)]
    [InlineData(TileRotation.Rotate270, TileFlags.FlipX, 1, 1)] // mirrored first (top right), then turned clockwise
    public void Tiles_are_drawn_in_their_cells_turned_and_mirrored(TileRotation rotation, TileFlags flags, int cornerRight, int cornerBottom)
    {
        // A white tile with a red 4 × 4 mark in its top-left corner.
        var pixels = new Rgba32[16 * 16];
        // The index splits into column i % 16 and row i / 16, with row 0 at the top of the
        // texture.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = i % 16 < 4 && i / 16 < 4 ? Red : White;
        var texture = test.Host.Platform.Graphics.CreateTexture(16, 16, pixels);
        var (map, _) = Place(30, 17);
        map.TileSet = new TileSet([new Sprite("marked", texture, new RectInt(0, 0, 16, 16), Vector2.Zero)]);
        map.SetTile(2, 1, 1, rotation, flags);

        test.Step();

        // Cell (2, 1) covers screen pixels x 32..47, y 238..253 with the default camera.
        var markX = cornerRight == 0 ? 33 : 46;
        // Each sample lies one pixel in from the cell's edges, well within the 4 pixel mark. The
        // two neighbouring corners must be white, which tells a turn from a mirror.
        var markY = cornerBottom == 0 ? 239 : 252;
        Assert.Equal(Red, PixelAt(markX, markY));
        Assert.Equal(White, PixelAt(cornerRight == 0 ? 46 : 33, markY));
        Assert.Equal(White, PixelAt(markX, cornerBottom == 0 ? 252 : 239));
        // These two points lie one pixel outside the cell, to the right and above, so a tile drawn
        // too large or shifted that way would show.
        Assert.NotEqual(White, PixelAt(48, 245));
        Assert.NotEqual(White, PixelAt(40, 237));
    }

    [Fact]
    public void The_renderer_tints_follows_its_object_and_draws_without_allocating()
    {
        var pixels = Enumerable.Repeat(White, 16 * 16).ToArray();
        var texture = test.Host.Platform.Graphics.CreateTexture(16, 16, pixels);
        var (map, renderer) = Place(30, 17);
        map.TileSet = new TileSet([new Sprite("plain", texture, new RectInt(0, 0, 16, 16), Vector2.Zero)]);
        // 30 by 17 cells of 16 pixels cover the whole 480 by 270 screen, so without the move below
        // the pixel at x 17 would be tinted too.
        map.Fill(0, 0, 30, 17, new TileCell(1));
        renderer.Color = Color.FromHex("ff0044");
        map.Transform.Position = new Vector2(-29f, 0f); // only column 29 stays on screen, at x 0..15

        test.Step(2);
        Assert.Equal(Red, PixelAt(8, 100));
        Assert.NotEqual(Red, PixelAt(17, 100));

        var before = AllocationCount.Start();
        // The steps above have already drawn this map, so the count covers a repeat draw and not
        // the first build of its batch.
        renderer.Draw(test.Host.Rendering.Context);
        Assert.Equal(0, AllocationCount.Since(before));
    }

    [Theory]
    [InlineData("####", 1, 0)]
    [InlineData("##|##", 1, 0)]
    [InlineData("#..#|#..#|####", 3, 0)] // two walls standing on a floor
    [InlineData("###|#.#|###", 4, 0)]
    [InlineData("==##", 2, 1)]
    [InlineData("==|==", 2, 2)] // one-way rows are separate surfaces
    [InlineData("#~#", 2, 0)] // decoration breaks the run
    [InlineData("....", 0, 0)]
    public void The_collider_merges_solid_cells_into_rectangles(string layout, int shapes, int oneWay)
    {
        var rows = layout.Split('|');
        // The first row sets the width, so no later row may be longer.
        var (map, _) = Place(rows[0].Length, rows.Length);
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < rows[r].Length; x++)
            {
                var flags = rows[r][x] switch { '=' => TileFlags.OneWay, '~' => TileFlags.NoCollision, _ => TileFlags.None };
                // Layouts read from the top down while cell y counts up, so the last row lands on
                // y 0. A dot leaves the cell empty, but a tilde places a real tile without
                // collision.
                if (rows[r][x] != '.')
                    map.SetTile(x, rows.Length - 1 - r, 1, flags: flags);
            }
        }
        var collider = map.SceneObject.AddComponent<TilemapCollider>();

        Assert.Equal(shapes, collider.ShapeCount);
        Assert.Equal(oneWay, Enumerable.Range(0, shapes).Count(collider.IsShapeOneWay));
        // Every solid or one-way cell is covered by exactly one shape.
        var covered = Enumerable.Range(0, shapes).Sum(i => collider.GetShapeBounds(i).Width * collider.GetShapeBounds(i).Height);
        // Cells are one unit square, so the summed area equals the number of cells covered. The
        // two walls on a floor give 2 + 2 + 4 = 8, matching their eight marks.
        Assert.Equal(layout.Count(c => c is '#' or '='), covered, 3);
    }

    [Fact]
    public void The_collider_rebuilds_when_the_map_changes()
    {
        var (map, _) = Place(6, 3);
        map.Fill(0, 0, 6, 1, new TileCell(1));
        map.Transform.Position = new Vector2(2f, 3f);
        var collider = map.SceneObject.AddComponent<TilemapCollider>();
        var physics = test.Host.Physics;
        Assert.Equal(1, collider.ShapeCount);
        Assert.Equal(new Rect(2f, 3f, 6f, 1f), collider.GetShapeBounds(0));

        map.Erase(2, 0); // world x 4..5
        // The ray is cast before the shape count is read again, so the physics query itself must
        // see the erased cell.
        Assert.False(physics.Raycast(new Vector2(4.5f, 6f), -Vector2.UnitY).Hit);
        // Row 0 is raised by 3 and its top lies at y 4, so a ray from y 6 travels 2.
        Assert.Equal(2f, physics.Raycast(new Vector2(3.5f, 6f), -Vector2.UnitY).Distance);
        Assert.Equal(2, collider.ShapeCount);
        var builds = collider.BuildCount;
        physics.Step();
        _ = collider.ShapeCount;
        // Neither a physics step nor another read may rebuild the shapes while the map stays the
        // same.
        Assert.Equal(builds, collider.BuildCount);
    }
}
