/*
 * Builds levels in a running game host and checks what ends up in the scene: tilemaps, spawn
 * points, wall openings and the level banner. StartGame brings up the main menu, LoadLevel seeds
 * the level manager, places a game and loads the level scene, and the tests then find the built
 * objects by tag. The managers are reached through static instances, so one host can load many
 * levels in turn. WallDemolitionController has to be initialized before a test reads its point
 * lists.
 */
using System.Numerics;
using System.Text;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>
/// The tests steer the game through LevelManager.Instance and GameManager.Instance, so they must
/// not run beside other classes that do the same.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class LevelConstructionTests
{
    /// <summary>
    /// The caller owns the host and disposes it; the two frames let the main menu scene start
    /// before a test touches the managers.
    /// </summary>
    private static GameTestHost StartGame()
    {
        var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        return game;
    }

    /// <summary>Loads the level scene for a game placed by <paramref name="place"/>; the manager builds it.</summary>
    private static LevelManager LoadLevel(GameTestHost game, int seed, Action<LevelManager> place)
    {
        var levels = LevelManager.Instance!;
        // Seeding comes before place, because NewGame draws from the randomizer. Seeding on each
        // load also makes the level independent of how many were built before it.
        levels.CreateRandomizer(seed);
        place(levels);
        GameManager.Instance!.LoadScene(Level.LevelTemplate);
        // The load happens at the end of the frame, and the level is built as it completes.
        game.Step();
        // Stops here if the scene did not change, so that later checks do not run against the main
        // menu.
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        return levels;
    }

    /// <summary>
    /// Takes the template by value: NewGame clears the ref it is given, and here that clears just
    /// this parameter, not the caller's string.
    /// </summary>
    private static void NewGame(LevelManager levels, string? template = null, int? world = null)
    {
        levels.NewGame(ref template, world);
    }

    private static Tilemap Map(GameTestHost game, string tag) => game.Host.Graph.FindWithTag(tag)!.GetComponent<Tilemap>()!;

    /// <summary>
    /// Writes each cell of both maps and the name and position of each point into one string. Order
    /// counts, so the same points listed in another order give a different snapshot.
    /// </summary>
    private static string Snapshot(GameTestHost game)
    {
        var text = new StringBuilder();
        foreach (var tag in new[] { GameManager.TILE_MAP_PLATFORM_TAG, GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG })
        {
            var map = Map(game, tag);
            for (var y = 0; y < map.Height; y++)
            {
                for (var x = 0; x < map.Width; x++)
                    text.Append(map.GetCell(x, y)).Append(',');
            }
        }
        foreach (var tag in new[] { GameManager.ENEMY_SPAWN_POINTS_CONTAINER_TAG, GameManager.COLLECTIBLE_SPAWN_POINTS_CONTAINER_TAG, GameManager.BREAKABLE_CONTAINER_TAG, GameManager.DEMOLOTION_POINT_CONTAINER_TAG })
        {
            foreach (var point in game.Host.Graph.FindWithTag(tag)!.Transform.GetAllComponents<Transform>())
                text.Append(point.Name).Append(point.Position).Append(';');
        }
        return text.ToString();
    }

    [Fact]
    public void The_same_seed_builds_the_same_level_twice()
    {
        using var game = StartGame();
        LoadLevel(game, 99, l => NewGame(l));
        var first = Snapshot(game);
        // Loads again in the same host, so anything left over from the first level would show up
        // as a difference.
        LoadLevel(game, 99, l => NewGame(l));
        Assert.Equal(first, Snapshot(game));
        // The other seed proves that the snapshot reacts to the draw; without it, the equality
        // above could hold for a builder that ignores the seed.
        LoadLevel(game, 100, l => NewGame(l));
        Assert.NotEqual(first, Snapshot(game));
    }

    [Fact]
    public void Every_template_builds_in_every_world_within_the_arena_rules()
    {
        using var game = StartGame();
        var templates = LevelManager.levelTemplateInfos!.All.ToList();
        for (var world = 0; world < WorldCatalog.WORLD_COUNT; world++)
        {
            foreach (var template in templates)
            {
                // Forces both template and world, so each pair is built once. The seed varies by
                // world alone: world 2 uses 201 for each of its templates.
                var levels = LoadLevel(game, world * 100 + 1, l => NewGame(l, template.levelName, world));
                var where = $"{template.levelName} in world {world + 1}";
                Assert.Equal(template, levels.levelTemplateInfo);
                CheckLevel(game, levels.CurrentWorld, template, where);
            }
        }
    }

    /// <summary>
    /// True for the exit cell and the cells right above and below it: an exit at (0.5, 6.5) covers
    /// column 0, rows 5 to 7.
    /// </summary>
    private static bool IsBarrelExit(LevelTemplateInfo template, int x, int y)
    {
        foreach (var exit in template.barrelExitPoints)
        {
            if ((int)MathF.Floor(exit.X) == x && Math.Abs((int)MathF.Floor(exit.Y) - y) <= 1)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Compares the built scene with the template it came from, then makes sure that no two placed
    /// things share a cell. The where text goes into messages to tell which of the many builds
    /// failed.
    /// </summary>
    private static void CheckLevel(GameTestHost game, WorldInformation world, LevelTemplateInfo template, string where)
    {
        var graph = game.Host.Graph;
        var platforms = Map(game, GameManager.TILE_MAP_PLATFORM_TAG);
        var walls = Map(game, GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG);
        Assert.Same(world.platformTileSet, platforms.TileSet);
        for (var x = 0; x < LevelTemplateInfo.GRID_WIDTH; x++)
        {
            // The floor fills row 0 in each column and carries no flags, while platform tiles
            // above it must be one-way.
            Assert.Equal(new TileCell(world.floorTileIndex, TileRotation.None, TileFlags.None), platforms.GetCell(x, 0));
            for (var y = 1; y < LevelTemplateInfo.GRID_HEIGHT; y++)
            {
                var cell = platforms.GetCell(x, y);
                // The map must match the template both ways: no tile missing and none added.
                Assert.Equal(template.IsTileAt(x, y), !cell.IsEmpty);
                Assert.True(cell.IsEmpty || cell.Flags == TileFlags.OneWay, $"{where}: ({x}, {y}) is not one-way");
            }
        }
        for (var y = 1; y < LevelTemplateInfo.GRID_HEIGHT; y++)
        {
            // The spawner opens the walls at the barrel exits as the level starts: three cells each.
            Assert.Equal(!IsBarrelExit(template, 0, y), walls.GetCell(0, y).TileId == world.wallTileIndex);
            Assert.True(walls.HasTile(LevelTemplateInfo.GRID_WIDTH - 1, y) != IsBarrelExit(template, LevelTemplateInfo.GRID_WIDTH - 1, y), $"{where}: wall wrong in row {y}");
        }

        // Maps each claimed cell to what took it, so a clash can name both parties.
        var occupied = new Dictionary<(int, int), string>();
        // Turns a position into its cell by rounding down, so (3.5, 2.5) claims (3, 2). Row 0 is
        // out of range because it is the floor.
        void Claim(Vector2 position, string what, bool free = true)
        {
            var cell = ((int)MathF.Floor(position.X), (int)MathF.Floor(position.Y));
            Assert.InRange(cell.Item1, 0, LevelTemplateInfo.GRID_WIDTH - 1);
            Assert.InRange(cell.Item2, 1, LevelTemplateInfo.GRID_HEIGHT - 1);
            // Wall points pass free: false and skip this check, but they still have to be alone in
            // their cell.
            if (free)
                Assert.False(platforms.HasTile(cell.Item1, cell.Item2), $"{where}: the {what} at {position} is inside a platform");
            Assert.True(occupied.TryAdd(cell, what), $"{where}: the {what} at {position} shares its cell with the {occupied.GetValueOrDefault(cell)}");
        }
        foreach (var crystal in template.lightStoneSpawnPoints)
        {
            Claim(crystal, "crystal");
            // Looks at the cell directly below: a crystal at (8.5, 5.5) needs a tile at (8, 4).
            Assert.True(platforms.HasTile((int)crystal.X, (int)crystal.Y - 1), $"{where}: the crystal at {crystal} does not stand on ground");
        }
        var enemyPoints = graph.FindWithTag(GameManager.ENEMY_SPAWN_POINTS_CONTAINER_TAG)!.Transform.Children;
        Assert.Equal(template.enemySpawnPoints.Length, enemyPoints.Count);
        // Points and directions are matched by index, so the builder has to keep the template's
        // order.
        for (var i = 0; i < enemyPoints.Count; i++)
        {
            Assert.Equal(template.enemySpawnDirections[i], enemyPoints[i].SceneObject.GetComponent<EnemySpawnPoint>()!.direction);
            Claim(enemyPoints[i].Position, "enemy spawn point");
        }
        // These positions are read from the scene, not the template, so the test covers where the
        // builder really put them.
        foreach (var point in graph.FindWithTag(GameManager.COLLECTIBLE_SPAWN_POINTS_CONTAINER_TAG)!.Transform.Children)
            Claim(point.Position, "collectible point");
        foreach (var point in template.breakableSpawnPoints)
            Claim(point, "breakable point");
        foreach (var thorn in template.singleThornSpawnPoints)
            Claim(new Vector2(thorn.X, thorn.Y), "thorn");
        // A thorn row is stored once, by its centre, but fills one cell per thorn.
        foreach (var (thorns, length) in new[] { (template.doubleThornSpawnPoints, 2), (template.tripleThornSpawnPoints, 3) })
        {
            foreach (var thorn in thorns)
            {
                // Works outwards from the centre: length 3 at X = 10.5 gives 9.5, 10.5 and 11.5;
                // length 2 at X = 10 gives 9.5 and 10.5.
                for (var k = 0; k < length; k++)
                    Claim(new Vector2(thorn.X - length * 0.5f + k + 0.5f, thorn.Y), "thorn row");
            }
        }

        var groups = graph.FindWithTag(GameManager.DEMOLOTION_POINT_CONTAINER_TAG)!.Transform;
        // The order must match the child order under the demolition container: wall enemies,
        // barrel entrances, barrel exits.
        var expected = new[] { template.wallEnemySpawnPoints, template.barrelSpawnPoints, template.barrelExitPoints };
        for (var g = 0; g < expected.Length; g++)
        {
            // A group may hold more points than the template uses, so the count is a minimum and
            // only the first ones are compared.
            Assert.True(groups.GetChild(g).ChildCount >= expected[g].Length, $"{where}: demolition group {g} is too small");
            for (var i = 0; i < expected[g].Length; i++)
            {
                var point = groups.GetChild(g).GetChild(i);
                Assert.Equal(expected[g][i], point.Position);
                // Exits are already open at this stage, so a point is expected to have a wall tile
                // exactly when no exit covers its cell.
                var opened = IsBarrelExit(template, (int)point.Position.X, (int)point.Position.Y);
                Assert.True(walls.HasTile((int)point.Position.X, (int)point.Position.Y) != opened, $"{where}: the wall point {point.Position} is not in a wall (or a barrel exit is shut)");
                // Points in the right half face left and those in the left half face right, so
                // whatever enters heads into the arena.
                Assert.Equal(point.Position.X > 15f ? Direction.Left : Direction.Right, point.SceneObject.GetComponent<WallSpawnPoint>()!.direction);
                Claim(point.Position, "wall point", free: false);
            }
        }
    }

    [Fact]
    public void The_banner_names_the_world_and_the_level_and_leaves_after_one_and_a_half_seconds()
    {
        // The level argument counts from 0 and the banner from 1, so 2 reads "Level 3".
        Assert.Equal("<size=16>Drowned Crypt</size>\n\n<size=14><color=#E5CB9C>Level 3</color></size>", GameManager.GetWorldInfoMessage("Drowned Crypt", 2));

        using var game = StartGame();
        // The world is chosen before NewGame, and two steps forward then reach level index 2.
        LevelManager.Instance!.SelectedWorldIndex = 1;
        GameManager.Instance!.NewGame();
        LevelManager.Instance.GotoNextLevel();
        LevelManager.Instance.GotoNextLevel();
        game.Step();
        var banner = OnScreenMessageController.Instance!;
        Assert.True(banner.IsVisible);
        Assert.Equal(GameManager.GetWorldInfoMessage("Drowned Crypt", 2), banner.Message);
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
        // At 30 frames a second the banner lasts 45 frames. It must still be up after 44 more and
        // gone 3 later, which brackets the end without tying the test to one exact frame.
        game.Step(44);
        Assert.True(banner.IsVisible);
        game.Step(3);
        Assert.False(banner.IsVisible);
        Assert.False(ScreenGaugesController.Instance.InGameMenuLocked);
    }

    [Fact]
    public void A_demolished_wall_opens_once_and_throws_its_debris_inwards()
    {
        using var game = StartGame();
        LoadLevel(game, 5, l => NewGame(l, "single_gatehouse", 0));
        var demolition = game.Host.Graph.FindWithTag(GameManager.DEMOLOTION_POINT_CONTAINER_TAG)!.GetComponent<WallDemolitionController>()!;
        // Fills the point arrays, so it has to run before EnemySpawnPoints is read.
        demolition.Initialize();
        var point = demolition.EnemySpawnPoints[0];
        Assert.Equal(new Vector2(0.5f, 2.5f), point.Position);
        var walls = Map(game, GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG);
        // Debris pieces are new scene objects, so the object count shows how many a blast made.
        var before = game.Host.Graph.ObjectCount;
        demolition.DemolishWalls([point]);
        // The point is in row 2, so rows 1 to 3 open and row 4 stays. Three tiles gone means three
        // pieces of debris.
        Assert.Equal([false, false, false, true], new[] { 1, 2, 3, 4 }.Select(y => walls.HasTile(0, y)));
        Assert.Equal(before + 3, game.Host.Graph.ObjectCount);
        // The cells are empty by now, so a second blast must throw nothing.
        demolition.DemolishWalls([point]);
        Assert.Equal(before + 3, game.Host.Graph.ObjectCount);
        game.Step(5);
        // The wall is at X = 0.5 on the left side, so inwards means a larger X.
        Assert.All(game.Host.Graph.Roots.Where(r => r.Name == "WallPart"), piece => Assert.True(piece.Transform.Position.X > 0.5f));
    }

    /// <summary>The wall cells (both side columns) that still have a tile.</summary>
    private static HashSet<(int X, int Y)> WallCells(Tilemap walls)
    {
        var cells = new HashSet<(int, int)>();
        for (var y = 0; y < walls.Height; y++)
        {
            // Only the two outer columns count as wall; tiles elsewhere in this map are ignored.
            foreach (var x in new[] { 0, walls.Width - 1 })
            {
                if (walls.HasTile(x, y))
                    cells.Add((x, y));
            }
        }
        return cells;
    }

    /// <summary>The cell of each point and the cells above and below it: what opening the wall there erases.</summary>
    private static HashSet<(int X, int Y)> ColumnsAt(IEnumerable<Vector2> points)
    {
        // For (0.5, 2.5) this gives (0, 1), (0, 2) and (0, 3). Nothing checks that these cells
        // exist or have a tile, so callers intersect the result with the wall cells they saw
        // before.
        var cells = new HashSet<(int, int)>();
        foreach (var point in points)
        {
            for (var k = -1; k <= 1; k++)
                cells.Add(((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y) + k));
        }
        return cells;
    }

    [Theory]
    [InlineData("single_gatehouse", 1, 0, 0)]
    [InlineData("double_hall", 2, 0, 0)]
    [InlineData("single_pit", 1, 1, 0)]
    [InlineData("single_stairs", 1, 1, 1)]
    [InlineData("double_split", 0, 1, 1)]
    public void Walls_open_only_at_the_points_the_template_defines(string template, int enemyPoints, int barrelEntrances, int barrelExits)
    {
        using var game = StartGame();
        var levels = LoadLevel(game, 5, l => NewGame(l, template, 0));
        var info = levels.levelTemplateInfo!;
        var demolition = game.Host.Graph.FindWithTag(GameManager.DEMOLOTION_POINT_CONTAINER_TAG)!.GetComponent<WallDemolitionController>()!;
        demolition.Initialize();
        Assert.Equal(
            [enemyPoints, barrelEntrances, barrelExits],
            new[] { demolition.EnemySpawnPoints.Length, demolition.BarrelEnterancePoints.Length, demolition.BarrelExitPoints.Length });

        var walls = Map(game, GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG);
        // Wall cells are recorded before and after each step, so each step is judged by the cells
        // it removed itself.
        var whole = WallCells(walls);
        demolition.RemoveBarrelExitWalls();
        var afterExits = WallCells(walls);
        // A cell already open cannot vanish again, hence the intersection with whole. Both sides
        // are sorted because sets have no fixed order.
        Assert.Equal(ColumnsAt(info.barrelExitPoints).Intersect(whole).Order(), whole.Except(afterExits).Order());

        // Handing the whole groups over, as spawning does, blasts only the template's points.
        var unusedPoints = demolition.enemySpawnPointContainer!.GetChildren().Where(point => !point.SceneObject.ActiveSelf).ToArray();
        // Points the template does not use stay in the group but are inactive: the group size less
        // the points in use.
        Assert.Equal(Shardkeep.Game.Content.SceneCatalog.DEMOLITION_POINTS_PER_GROUP - enemyPoints, unusedPoints.Length);
        demolition.DemolishWalls([.. demolition.EnemySpawnPoints, .. unusedPoints]);
        // Exactly the cells at the template's enemy points may go. An unused point that still
        // blasted would add cells to the right-hand side.
        Assert.Equal(ColumnsAt(info.wallEnemySpawnPoints).Intersect(afterExits).Order(), afterExits.Except(WallCells(walls)).Order());
    }
}
