/*
 * Pins down the world data, the walk of LevelManager through it, the template parser and the
 * choice of platform tiles, without running a game. NewManager wires a manager by hand: templates,
 * worlds and a seeded randomizer have to be in place before NewGame, which picks the first
 * template. The template list sits in a static field of LevelManager, so it outlives the single
 * test. The tile tests then swap in a template and a tilemap of their own, so that what
 * ReplacePlatformTiles writes depends on a few known cells.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because NewManager
/// overwrites the static LevelManager.levelTemplateInfos.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class LevelCatalogueTests
{
    /// <summary>
    /// Gives a manager that already stands on the first level of the selected world, drawn with a
    /// fixed seed so that each run sees the same templates.
    /// </summary>
    private static LevelManager NewManager(int selectedWorld = 0)
    {
        LevelManager.levelTemplateInfos = LevelTemplateInfos.Load(TestPaths.Assets);
        var manager = new LevelManager { worldList = WorldCatalog.Load(TestPaths.Assets), SelectedWorldIndex = selectedWorld };
        manager.CreateRandomizer(1234);
        // NewGame takes the forced template by ref, so even "no forced template" needs a variable;
        // null leaves the choice to the randomizer.
        string? none = null;
        manager.NewGame(ref none);
        return manager;
    }

    [Fact]
    public void The_world_data_has_five_worlds_of_five_levels_that_tighten_through_the_game()
    {
        var worlds = WorldCatalog.Load(TestPaths.Assets);
        Assert.Equal(["Ashen Keep", "Drowned Crypt", "Thunder Spire", "Ember Depths", "Hellgate"], worlds.Select(w => w.name));
        Assert.Equal([PlayableCharacter.None, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior], worlds.Select(w => w.unlockableCharacter));
        // The soundtracks of all worlds, laid end to end, must equal the audio list in order as
        // well as content.
        Assert.Equal(AudioThemes(), worlds.SelectMany(w => w.soundTrackNames));
        var levels = worlds.SelectMany(w => w.levelList).ToList();
        // Each world asks for 1, 1, 2, 2, 3 crystals. Over five worlds that makes 10 single, 10
        // double and 5 triple levels, the minimum the template count test demands.
        Assert.All(worlds, w => Assert.Equal(
            [LevelCrystalCount.One, LevelCrystalCount.One, LevelCrystalCount.Two, LevelCrystalCount.Two, LevelCrystalCount.Three],
            w.levelList.Select(l => l.crystalCount)));
        // Compares neighbours in the flat list, so the fall must be strict across world borders
        // too: level 5 must be below level 4.
        for (var i = 1; i < levels.Count; i++)
            Assert.True(levels[i].spawningFrequency < levels[i - 1].spawningFrequency, $"level {i} spawns no faster than the one before");
        // Keeps the zero-based index of each world with at least one rainy level: 1 is Drowned
        // Crypt and 2 is Thunder Spire.
        var rainy = worlds.Select((w, i) => (i, w)).Where(p => p.w.levelList.Any(l => l.willRain)).Select(p => p.i);
        Assert.Equal([1, 2], rainy);
        // Reads as an implication: a level that starts in rain must also be one that can rain.
        Assert.All(levels, l => Assert.True(!l.willRainOnStart || l.willRain));
        Assert.All(worlds, w => Assert.True(w.reaperInfo.health > 0 && w.reaperInfo.coin > 0));
    }

    private static string[] AudioThemes() => Shardkeep.Game.Content.AudioObjects.WorldThemes;

    [Fact]
    public void A_game_walks_every_level_of_every_world_without_repeating_a_template()
    {
        var manager = NewManager();
        var seen = new HashSet<string>();
        var worldChanges = new List<int>();
        // The flat index splits by five: level 7 is world 1, level 2 within it. Levels 4, 9, 14,
        // 19 and 24 close a world.
        for (var level = 0; level < 25; level++)
        {
            Assert.Equal(level, manager.LevelIndex);
            Assert.Equal(level / 5, manager.WorldIndex);
            Assert.Equal(level % 5, manager.LevelIndexInTheWorld);
            Assert.Equal(manager.CurrentLevel.crystalCount, manager.levelTemplateInfo!.CrystalCount);
            // Add returns false for a name already in the set, which is how a repeated template is
            // caught.
            Assert.True(seen.Add(manager.levelTemplateInfo.levelName), $"'{manager.levelTemplateInfo.levelName}' came twice");
            Assert.Equal(level == 24, manager.IsThisLastLevel);
            Assert.Equal(level % 5 == 4, manager.IsThisLastLevelOfTheWorld);
            // The flag is raised on entering a later world, not at level 0. It is cleared by hand
            // before moving on, so the list holds the levels where the manager raised it itself.
            if (manager.IsWorldChanged)
            {
                worldChanges.Add(level);
                manager.IsWorldChanged = true;
                Assert.True(manager.IsWorldChanged);
                manager.IsWorldChanged = false;
            }
            if (level < 24)
                Assert.True(manager.GotoNextLevel());
        }
        Assert.Equal([5, 10, 15, 20], worldChanges);
        // Past level 24 the manager refuses to advance and must keep its position, not wrap round
        // or run beyond the data.
        Assert.False(manager.GotoNextLevel());
        Assert.Equal((4, 4, 24), (manager.WorldIndex, manager.LevelIndexInTheWorld, manager.LevelIndex));
    }

    [Fact]
    public void The_same_seed_draws_the_same_templates_and_a_later_world_starts_at_its_first_level()
    {
        // Names walks a manager to its end and uses it up, so each call gets a fresh one and the
        // checks below need a third.
        Assert.Equal(Names(NewManager(2)), Names(NewManager(2)));
        var manager = NewManager(2);
        // World 2 begins at flat index 2 * 5 + 0 = 10. It is the first level of its world but not
        // of the game, hence the false.
        Assert.Equal((2, 0, 10, false), (manager.WorldIndex, manager.LevelIndexInTheWorld, manager.LevelIndex, manager.IsThisFirstLevel));
        manager.GotoNextLevel();
        Assert.Equal(11, manager.LevelIndex);

        static List<string> Names(LevelManager m)
        {
            var names = new List<string> { m.levelTemplateInfo!.levelName };
            while (m.GotoNextLevel())
                names.Add(m.levelTemplateInfo!.levelName);
            return names;
        }
    }

    [Theory]
    [InlineData("double_vault", null)]
    [InlineData("triple_spine", 3)]
    public void A_forced_template_is_used_once_and_the_name_is_consumed(string name, int? world)
    {
        var manager = NewManager();
        // NewGame sets the ref variable to null, so a copy is passed and name stays available for
        // the comparison.
        string? forced = name;
        manager.NewGame(ref forced, world);
        Assert.Null(forced);
        Assert.Equal(name, manager.levelTemplateInfo!.levelName);
        if (world is { } w)
            Assert.Equal((w, 0), (manager.WorldIndex, manager.LevelIndexInTheWorld));
        // An unknown name is not replaced by a random draw: the game starts with a null template.
        string? unknown = "no_such_arena";
        manager.NewGame(ref unknown);
        Assert.Null(manager.levelTemplateInfo);
    }

    [Fact]
    public void There_are_enough_templates_and_every_platform_can_be_reached()
    {
        var templates = LevelTemplateInfos.Load(TestPaths.Assets);
        Assert.True(templates.singleCrystalLevelTemplateList.Count >= 10);
        Assert.True(templates.doubleCrystalLevelTemplateList.Count >= 10);
        Assert.True(templates.tripleCrystalLevelTemplateList.Count >= 5);
        foreach (var template in templates.All)
        {
            // Row 0 is the floor, so platforms are looked for from row 1 up, with runs starting
            // between the two outer columns.
            for (var y = 1; y < LevelTemplateInfo.GRID_HEIGHT; y++)
            {
                for (var x = 1; x < LevelTemplateInfo.GRID_WIDTH - 1; x++)
                {
                    // The hero jumps about 3.5 tiles: some surface up to three rows lower, at most two columns off.
                    if (!template.IsTileAt(x, y) || template.IsTileAt(x - 1, y))
                        continue;
                    // x is the left end of a run, because the check above skips tiles with a left
                    // neighbour; end moves to its last tile.
                    var end = x;
                    while (template.IsTileAt(end + 1, y))
                        end++;
                    var reachable = false;
                    // For y = 7 this tries rows 4 to 6; for y = 2 it is cut off at the floor and
                    // tries rows 0 and 1.
                    for (var below = Math.Max(0, y - 3); below < y && !reachable; below++)
                    {
                        // A foothold is a tile with nothing directly above it. For a run over
                        // columns 5 to 7 the search covers columns 3 to 9.
                        for (var bx = x - 2; bx <= end + 2 && !reachable; bx++)
                            reachable = template.IsTileAt(bx, below) && !template.IsTileAt(bx, below + 1);
                    }
                    Assert.True(reachable, $"{template.levelName}: the platform at ({x}, {y}) cannot be reached");
                }
            }
        }
    }

    [Theory]
    [InlineData(3, -1, '=', "row is 31 characters long")]
    [InlineData(16, 4, '.', "the bottom row is the floor")]
    [InlineData(5, 5, 'Q', "unknown character 'Q'")]
    [InlineData(8, 10, 'C', "a crystal must stand on a platform")]
    [InlineData(3, 8, 'd', "'d' is written 2 times in a row")]
    [InlineData(9, 3, '^', "has nothing to stand on")]
    [InlineData(5, 0, 'C', "the side walls are")]
    public void A_broken_template_names_its_file_and_line(int gridLine, int column, char put, string problem)
    {
        // Starts from a real level file, so the one changed character is what the parser trips
        // over.
        var lines = File.ReadAllLines(Path.Combine(TestPaths.Assets, "levels", "single_gatehouse.level"));
        // The first line of the file is its comment.
        var row = lines[gridLine + 1];
        // Replacing keeps the row length, so only the appended case can trigger the length
        // message.
        lines[gridLine + 1] = column < 0 ? row + put : row[..column] + put + row[(column + 1)..];
        var error = Assert.Throws<ContentException>(() => LevelTemplateParser.Parse("arena.level", lines));
        Assert.Equal("arena.level", error.File);
        Assert.Equal(gridLine + 2, error.Line);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    // A one-row run of three away from the walls: left end, middle, right end.
    [InlineData(5, 5, 3, "L M R")]
    // A lone tile is a middle tile, not an end.
    [InlineData(10, 5, 1, "M")]
    // Touching the left wall column: no left end piece.
    [InlineData(1, 5, 3, "M M R")]
    // In row 1 the floor below does not count: ends still show.
    [InlineData(5, 1, 2, "L R")]
    public void Platform_runs_get_end_pieces_only_at_their_free_ends(int x, int y, int length, string expected)
    {
        var manager = NewManager();
        var world = manager.CurrentWorld;
        // The ids are all different, so a tile id tells which piece was chosen. Any of 2, 3 and 4
        // counts as a middle, so the test does not care which one is used.
        world.leftSidePlatformIndex = 1;
        world.middlePlatformTilesIndexes = [2, 3, 4];
        world.rightSidePlatformIndex = 5;
        world.floorTileIndex = 6;
        var template = new LevelTemplateInfo();
        // The tile data is one flat array, row after row, hence x + y * width.
        for (var i = 0; i < length; i++)
            template.platformTileData[x + i + y * LevelTemplateInfo.GRID_WIDTH] = true;
        manager.levelTemplateInfo = template;
        var map = new Tilemap();
        map.Resize(LevelTemplateInfo.GRID_WIDTH, LevelTemplateInfo.GRID_HEIGHT);
        manager.tilemapScript = map;
        // The method takes neither template nor map as an argument, so both must be set on the
        // manager first.
        manager.ReplacePlatformTiles(isSideWallsExist: true);
        var kinds = Enumerable.Range(x, length).Select(cx => map.GetCell(cx, y)).Select(c => c.TileId switch
        {
            1 => "L",
            5 => "R",
            >= 2 and <= 4 => "M",
            _ => "?",
        });
        Assert.Equal(expected, string.Join(' ', kinds));
        Assert.All(Enumerable.Range(x, length), cx => Assert.True(map.GetCell(cx, y).Flags.HasFlag(TileFlags.OneWay)));
    }

    [Fact]
    public void A_tile_with_another_above_it_is_a_middle_tile()
    {
        var manager = NewManager();
        var world = manager.CurrentWorld;
        (world.leftSidePlatformIndex, world.middlePlatformTilesIndexes, world.rightSidePlatformIndex) = (1, [2, 3, 4], 5);
        var template = new LevelTemplateInfo();
        // An L shape: (5, 5) has a free left side but a tile above it, (6, 5) has a free right
        // side and nothing above, and (5, 6) stands alone in its row.
        foreach (var (x, y) in new[] { (5, 5), (6, 5), (5, 6) })
            template.platformTileData[x + y * LevelTemplateInfo.GRID_WIDTH] = true;
        manager.levelTemplateInfo = template;
        var map = new Tilemap();
        map.Resize(LevelTemplateInfo.GRID_WIDTH, LevelTemplateInfo.GRID_HEIGHT);
        manager.tilemapScript = map;
        manager.ReplacePlatformTiles(true);
        Assert.InRange(map.GetTile(5, 5), 2, 4);
        Assert.InRange(map.GetTile(5, 6), 2, 4);
        // Only (6, 5) keeps its end piece. The tile above (5, 5) overrules the left end it would
        // otherwise get.
        Assert.Equal(5, map.GetTile(6, 5));
    }
}
