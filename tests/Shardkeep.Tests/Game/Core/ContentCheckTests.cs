/*
 * Checks that broken content stops the game while its host is being made, with an error that names
 * the right file and line. Most tests take a DamagedAssets root, alter or delete files in it and
 * pass it to StartGame, which has to end in a ContentException. When several files are broken, the
 * one named must follow a fixed order and not depend on which read finishes first. Two further
 * tests look at sound content: one plays on after the data folders are deleted, the other runs the
 * check on the shipped assets.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

/// <summary>
/// Tests of one xUnit collection do not run side by side, which matters here because the game is
/// reached through static instances.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class ContentCheckTests
{
    /// <summary>File, text to damage, its replacement, the text on the line to be named (null: the damaged line), what the message says.</summary>
    public static TheoryData<string, string, string, string?, string> DamagedFiles => new()
    {
        { "data/worlds.json", "\"name\": \"Ashen Keep\",", "\"name\": \"Ashen Keep\",,", null, "worlds.json:" },
        { "data/worlds.json", "\"crystalCount\": \"Two\"", "\"crystalCount\": \"Four\"", null, "LevelCrystalCount" },
        { "data/worlds.json", "\"spawningFrequency\": 4.75", "\"spawningFrequency\": 0", null, "level 'Torch Gallery' needs a spawning frequency above 0" },
        { "data/worlds.json", "\"levelList\": [", "\"levelList\": [ null,", null, "world 'Ashen Keep': has 6 levels, expected 5" },
        { "data/worlds.json", "\"health\": ", "\"health\": -", "\"reaperInfo\"", "the Reaper needs a health above 0" },
        { "data/worlds.json", "\"world1AshenKeep\"", "\"world1Nowhere\"", null, "the theme 'world1Nowhere', which is not in audio/music" },
        { "data/worlds.json", "\"world1_floor\"", "\"world1_flor\"", null, "uses the sprite 'world1_flor', which does not exist" },
        { "data/worlds.json", "\"unlockableCharacter\": \"None\"", "\"unlockableCharacter\": \"Bard\"", null, "worlds[0].unlockableCharacter: " },
        { "data/items.json", "\"weapons\": [", "\"weapons\": [ null,", null, "weapons[0]: an entry cannot be null" },
        { "data/items.json", "\"price\": 2,", "\"price\": \"two\",", null, "weapons[0].price" },
        { "data/heroes.json", "\"hero\": \"Ranger\"", "\"hero\": \"Rangr\"", null, "heroes[1].hero: " },
        { "data/heroes.json", "\"heroes\": [", "\"heroes\": [ null,", null, "heroes[0]: an entry cannot be null" },
        { "data/enemies.json", "\"movement\": \"walker\"", "\"movement\": \"swimmer\"", null, "kinds[0].movement" },
        { "data/enemies.json", "\"id\": \"torch_bat\"", "\"id\": \"stone_imp\"", null, "enemy kind 'stone_imp': the id is used twice" },
        { "data/enemies.json", "\"size\": [0.7, 0.8]", "\"size\": [0.7]", null, "the size must be two numbers above 0" },
        { "data/enemies.json", "{\"enemy\": \"torch_bat\", \"spawnProbability\": 0.8", "{\"enemy\": \"torch_rat\", \"spawnProbability\": 0.8", null, "world 'Ashen Keep', entry 1 ('torch_rat'): no such enemy kind" },
        { "data/enemies.json", "\"stone_imp\", \"spawnProbability\": 1.0, \"health\": ", "\"stone_imp\", \"spawnProbability\": 1.0, \"health\": -", null, "world 'Ashen Keep', entry 0 ('stone_imp'): the health must be above 0" },
        { "data/enemies.json", "\"wallEnemies\": [", "\"wallEnemies\": [\n    {\"enemy\": \"stone_imp\", \"spawnProbability\": 1.5, \"health\": 1, \"soul\": 1, \"damage\": 1, \"coin\": 1},", "\"spawnProbability\": 1.5", "the wall table, entry 0 ('stone_imp'): the spawn probability must be from 0 to 1" },
        { "data/enemies.json", "\"art\": \"ash_ghoul\"", "\"art\": \"ash_ghost\"", null, "enemy kind 'ash_ghoul': no sprite 'ash_ghost_idle'" },
        { "data/enemies.json", "\"reapers\": [", "\"reapers\": [ null,", null, "expected 5 Reaper looks, one per world, found 6" },
        { "data/spawning.json", "\"barrelSpawnPeriod\": 25,", "\"barrelSpawnPeriod\": 0,", null, "barrelSpawnPeriod: must be above 0" },
        { "data/spawning.json", "\"surpriseBoxSpawnPeriodInterval\": 0,", "\"surpriseBoxSpawnPeriodInterval\": -5,", null, "surpriseBoxSpawnPeriodInterval: must be 0 or more" },
        { "data/spawning.json", "\"minSpawningPeriod\": 1.5,", "\"minSpawningPeriod\": 0,", null, "minSpawningPeriod: must be above 0" },
        { "data/spawning.json", "\"healthFactorStep\": 0.2,", "\"healthFactorStep\": -0.2,", null, "healthFactorStep: must be 0 or more" },
        { "data/spawning.json", "\"maxAllowedNumberOfEnemiesInTheScene\": 10,", "\"maxAllowedNumberOfEnemiesInTheScene\": \"ten\",", null, "maxAllowedNumberOfEnemiesInTheScene" },
        { "data/spawning.json", "\"bigReaperSpawnPeriod\": 120,", "\"bigReaperSpawnPeriod\": 120, \"reaperDelay\": 3,", null, "reaperDelay" },
        { "data/spawning.json", "\"difficultyStepSeconds\": 45,", "", "}", "difficultyStepSeconds" },
        { "levels/single_pit.level", "|...w....", "|...w@...", null, "column 6: unknown character '@'" },
        { "levels/double_cross.level", "##############################", "", "", "has 16 rows, expected 17" },
    };

    /// <summary>
    /// The line text has three meanings. Null expects the line that was damaged. An empty text
    /// expects 0, for a fault of the whole file such as a missing row. Other text points to the
    /// line where the fault is reported: a negative Reaper health is reported on the line of
    /// "reaperInfo", and a missing spawning value on the line of a closing brace.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_data_file_is_named_with_its_line_before_the_first_frame(string file, string find, string replacement, string? lineText, string problem)
    {
        using var assets = new DamagedAssets();
        // The replacement must come before the line lookup. In the wall table case it adds a line,
        // and the text to look for, a probability of 1.5, is part of what it adds.
        var damagedLine = assets.Replace(file, find, replacement);
        var expectedLine = lineText switch
        {
            null => damagedLine,
            "" => 0,
            _ => assets.LineOf(file, lineText),
        };
        var path = assets.PathOf(file);

        // StartGame runs no frame, so an error caught here arose while the host was being made.
        var error = Assert.Throws<ContentException>(() => StartGame(assets.Root));

        Assert.Equal(path, error.File);
        Assert.Equal(expectedLine, error.Line);
        Assert.Contains(problem, error.Message);
        // The message has to fit on one line, and the position belongs in error.Line; the
        // "LineNumber" wording that System.Text.Json puts in its own messages must not show
        // through.
        Assert.DoesNotContain('\n', error.Message);
        Assert.DoesNotContain("LineNumber", error.Message);
    }

    /// <summary>
    /// The levels of a crystal count need at least as many templates as there are levels: with one
    /// file gone, 5 levels face 4 templates.
    /// </summary>
    [Fact]
    public void Too_few_templates_for_the_levels_of_a_crystal_count_stop_the_start()
    {
        using var assets = new DamagedAssets();
        File.Delete(assets.PathOf("levels/triple_spine.level"));

        var error = Assert.Throws<ContentException>(() => StartGame(assets.Root));

        // No single file is at fault when one is missing, so the error names the folder.
        Assert.Equal(assets.PathOf("levels"), error.File);
        Assert.Contains("5 levels of three crystals but there are only 4 templates", error.Message);
    }

    /// <summary>
    /// The heroes file is damaged in each case and is named only when nothing ahead of it is
    /// broken. With both flags set the sprites win over the controller; with only the controller
    /// broken, the controller wins over the heroes.
    /// </summary>
    [Theory]
    [InlineData(true, false, "sprites/items/coins.sprites")]
    [InlineData(true, true, "sprites/items/coins.sprites")]
    [InlineData(false, true, "animation/coin.json")]
    [InlineData(false, false, "data/heroes.json")]
    public void Of_several_damaged_files_the_one_named_is_the_first_read_one_after_the_other(bool spritesDamaged, bool controllerDamaged, string named)
    {
        // The data files are read while the controllers load: the order of the errors must not
        // follow the race. Sprites, controllers, data files.
        using var assets = new DamagedAssets();
        // A width of 0 makes the sprite itself invalid, a fault in the first stage of loading.
        if (spritesDamaged)
            assets.Replace("sprites/items/coins.sprites", "sprite coin_small 8x8", "sprite coin_small 0x8");
        // The misspelt "fsp" breaks the controller's own format, so the fault does not depend on
        // the sprites.
        if (controllerDamaged)
            assets.Replace("animation/coin.json", "\"sprite\": \"coin_small\", \"fps\": 10", "\"sprite\": \"coin_small\", \"fsp\": 10");
        assets.Replace("data/heroes.json", "\"hero\": \"Ranger\"", "\"hero\": \"Rangr\"");

        var error = Assert.Throws<ContentException>(() => StartGame(assets.Root));

        Assert.Equal(assets.PathOf(named), error.File);
    }

    /// <summary>Damages as file, text, replacement; the file that must be named.</summary>
    public static TheoryData<string[][], string> SeveralDamagedFiles => new()
    {
        // A controller whose sprite is wrong (found once the atlas is built) before a later one that does not parse.
        { [["animation/coin.json", "\"sprite\": \"coin_small\"", "\"sprite\": \"coin_smal\""], ["animation/sample_demon.json", "\"fps\": 4", "\"fsp\": 4"]], "animation/coin.json" },
        { [["animation/coin.json", "\"fps\": 10", "\"fsp\": 10"], ["animation/sample_demon.json", "\"sprite\": \"splash_demon\"", "\"sprite\": \"splash_demn\""]], "animation/coin.json" },
        { [["animation/sample_demon.json", "\"sprite\": \"splash_demon\"", "\"sprite\": \"splash_demn\""]], "animation/sample_demon.json" },
        { [["animation/sample_demon.json", "\"sprite\": \"splash_demon\"", "\"sprite\": \"splash_demn\""], ["animation/coin.json", "\"sprite\": \"coin_small\"", "\"sprite\": \"coin_smal\""]], "animation/coin.json" },
        // Data files: the first in the order heroes, worlds, items, level templates, spawning, enemies,
        // whichever of their reads ends first and whether the fault needs the sprites to be seen.
        { [["data/enemies.json", "\"movement\": \"walker\"", "\"movement\": \"swimmer\""], ["data/heroes.json", "\"hero\": \"Ranger\"", "\"hero\": \"Rangr\""]], "data/heroes.json" },
        { [["data/enemies.json", "\"movement\": \"walker\"", "\"movement\": \"swimmer\""], ["data/worlds.json", "\"world1_floor\"", "\"world1_flor\""]], "data/worlds.json" },
        { [["data/items.json", "\"price\": 2,", "\"price\": \"two\","], ["data/worlds.json", "\"world1AshenKeep\"", "\"world1Nowhere\""]], "data/worlds.json" },
        { [["data/spawning.json", "\"barrelSpawnPeriod\": 25,", "\"barrelSpawnPeriod\": 0,"], ["data/items.json", "\"weapons\": [", "\"weapons\": [ null,"]], "data/items.json" },
        { [["data/enemies.json", "\"art\": \"ash_ghoul\"", "\"art\": \"ash_ghost\""], ["levels/single_pit.level", "|...w....", "|...w@..."]], "levels/single_pit.level" },
        { [["data/enemies.json", "\"movement\": \"walker\"", "\"movement\": \"swimmer\""], ["data/spawning.json", "\"minSpawningPeriod\": 1.5,", "\"minSpawningPeriod\": 0,"]], "data/spawning.json" },
    };

    /// <summary>
    /// The order in which the damages are listed must not matter: one case breaks sample_demon
    /// before coin and still expects coin. Another breaks sample_demon alone, which shows that its
    /// wrong sprite is found at all and was not just hidden by the earlier file.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeveralDamagedFiles))]
    public void Of_several_damaged_files_read_side_by_side_the_one_named_is_the_first_in_their_order(string[][] damages, string named)
    {
        using var assets = new DamagedAssets();
        // Each damage is a file, the text to find and its replacement, and they are applied before
        // the single start below.
        foreach (var damage in damages)
            assets.Replace(damage[0], damage[1], damage[2]);

        var error = Assert.Throws<ContentException>(() => StartGame(assets.Root));

        Assert.Equal(assets.PathOf(named), error.File);
    }

    /// <summary>
    /// Takes the files away between start-up and play, so a later read would find nothing there.
    /// </summary>
    [Fact]
    public void The_data_files_are_read_once_at_start_up_and_not_again_in_play()
    {
        using var assets = new DamagedAssets();
        // The host must be complete before the folders go, since making it is what reads them. It
        // is declared after the assets and therefore disposed of first, while its root still
        // exists.
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { AssetsRoot = assets.Root, StartWorldIndex = 0 });
        // What the level, its spawner, the heroes and the market need was read with the content.
        Directory.Delete(assets.PathOf("data"), recursive: true);
        Directory.Delete(assets.PathOf("levels"), recursive: true);

        // Waits for the hero's controller as well as the scene, because the level counts as ready
        // only when both are there. Gives up after 200.
        game.StepUntil(() => game.Scene == nameof(Level.LevelTemplate) && GameManager.Instance!.PlayerInfo?.PlayerController is not null, 200, "the level");
        // Lets the level run for a while, so reads that come later than its loading are caught as
        // well.
        game.Step(120);

        Assert.True(Shardkeep.Game.Enemies.EnemySpawnManager.Instance is not null, "the level has no spawner");
        // The weapons come from the items file deleted above, so a filled list can only stem from
        // the first read.
        Assert.NotEmpty(Shardkeep.Game.Items.InventoryManager.Instance!.weaponList);
    }

    /// <summary>
    /// The counterpart of the damage tests: if the shipped files failed the check, an error there
    /// might not come from the damage. It passes when nothing is thrown.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes()
    {
        // The check looks up sprites by name, so the atlas is loaded first; the software device
        // does this without a graphics card.
        var atlas = SpriteAtlas.Load(new SoftwareGraphicsDevice(), TestPaths.Assets);
        ContentCheck.All(TestPaths.Assets, atlas);
    }

    // The check runs while the host is made, so nothing of the game has run yet.
    private static void StartGame(string assetsRoot)
    {
        var options = new GameOptions { AssetsRoot = assetsRoot };
        // ThrowOnError is set so that errors are thrown instead of being handled by the host. The
        // exception is expected from CreateHost itself, in which case there is no host to dispose
        // of.
        using var host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { ThrowOnError = true }, options);
        // Reached only if the content was accepted. The failure raised here is not a
        // ContentException, so the Assert.Throws around the call fails too and the test cannot
        // pass by mistake.
        Assert.Fail("the host was made from damaged content");
    }
}
