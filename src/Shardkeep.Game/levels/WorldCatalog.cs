/*
 * Loads the world data in stages. LoadWithText reads the JSON file, and Parse deserializes it,
 * checks every world and level, and copies the result into WorldInformation objects. A JsonLineMap
 * built from the same text turns a field path into a line number for the messages, and the first
 * broken rule throws a ContentException. ResolveSprites and ResolveSoundTracks later turn the
 * stored names into tiles and clips; the first works once per world, the second refills its list
 * on every call.
 */
using System.Text.Json;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Tilemaps;

namespace Shardkeep.Game.Levels;

/// <summary>
/// Reads the worlds and their levels from assets/data/worlds.json. Tile sprites are resolved
/// separately (<see cref="ResolveSprites"/>), when a world is first built, so the catalogue
/// itself needs no atlas.
/// </summary>
public static class WorldCatalog
{
    public const string WORLDS_FILE = "data/worlds.json";
    /// <summary>
    /// Parse demands exactly this number of worlds, and LEVELS_PER_WORLD levels in each; the data
    /// file and these constants have to change together.
    /// </summary>
    public const int WORLD_COUNT = 5;
    public const int LEVELS_PER_WORLD = 5;

    /// <summary>Reads the world data file under <paramref name="assetsRoot"/>.</summary>
    public static List<WorldInformation> Load(string assetsRoot) => LoadWithText(assetsRoot).Worlds;

    /// <summary>The worlds with the file's text, which later messages about the file take their lines from.</summary>
    public static (List<WorldInformation> Worlds, string Json) LoadWithText(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, WORLDS_FILE);
        if (!File.Exists(path))
            throw new ContentException(path, 0, "the world data file is missing");
        var json = ReadText(path);
        // The text goes back with the worlds so that ResolveSprites can be given it and still name
        // a line for a missing sprite.
        return (Parse(path, json), json);
    }

    /// <summary>A data file's text; a file that cannot be read is content at fault, not a crash.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, "cannot read the file: " + e.Message, e);
        }
    }

    public static List<WorldInformation> Parse(string file, string json)
    {
        WorldsFile? data;
        JsonLineMap lines;
        try
        {
            // Inside the try together with the deserializing, so a JsonException from either step
            // is reported as a problem of this file.
            lines = JsonLineMap.Build(json);
            data = JsonSerializer.Deserialize<WorldsFile>(json, Core.DataFileOptions.Strict);
        }
        catch (JsonException e)
        {
            throw Core.DataFileOptions.Problem(file, e);
        }
        // The pattern also catches a file holding just null and a missing worlds array; both are
        // reported as 0 worlds found.
        if (data?.worlds is not { Length: WORLD_COUNT })
            throw new ContentException(file, data is null ? 1 : lines.LineOf("worlds"), $"expected {WORLD_COUNT} worlds, found {data?.worlds?.Length ?? 0}");

        var worlds = new List<WorldInformation>(data.worlds.Length);
        for (var w = 0; w < data.worlds.Length; w++)
        {
            // Start of the field paths looked up in the line map, such as
            // worlds[0].levelList[2].crystalCount.
            var at = $"worlds[{w}]";
            var world = data.worlds[w] ?? throw new ContentException(file, lines.LineOf(at), at + ": a world cannot be null");
            ContentException Bad(string field, string problem) => new(file, lines.LineOf(at + field), $"world '{world.name}': {problem}");
            // Throws directly, not through Bad, because Bad puts the world's name into its
            // message. This check has to stay ahead of those using Bad.
            if (string.IsNullOrWhiteSpace(world.name))
                throw new ContentException(file, lines.LineOf(at + ".name"), at + ": a world needs a name");
            // An enum variable can hold a number that has no member, so a successful read does not
            // prove the value valid.
            if (!Enum.IsDefined(world.unlockableCharacter))
                throw Bad(".unlockableCharacter", $"'{world.unlockableCharacter}' is not a hero");
            if (world.levelList.Length != LEVELS_PER_WORLD)
                throw Bad(".levelList", $"has {world.levelList.Length} levels, expected {LEVELS_PER_WORLD}");
            if (world.soundTracks.Length == 0)
                throw Bad(".soundTracks", "has no sound tracks");
            for (var i = 0; i < world.soundTracks.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(world.soundTracks[i]))
                    throw Bad($".soundTracks[{i}]", "a sound track needs a name");
            }
            if (world.tiles.middle.Length < 3)
                throw Bad(".tiles.middle", "needs three or more middle platform tiles");
            // The pattern refuses a missing Reaper and, since NaN fails every comparison, NaN
            // values too. An infinite health would pass it, hence the extra test.
            if (world.reaperInfo is not { health: > 0f, soul: >= 0f, damage: >= 0f, coin: >= 0 } reaper || !float.IsFinite(reaper.health))
                throw Bad(".reaperInfo", "the Reaper needs a health above 0 and a soul, damage and coin of 0 or more");
            for (var i = 0; i < world.levelList.Length; i++)
            {
                var levelAt = $".levelList[{i}]";
                // Messages count levels from 1 while paths count from 0: levelList[2] is reported
                // as level 3.
                var level = world.levelList[i] ?? throw Bad(levelAt, $"level {i + 1} cannot be null");
                if (string.IsNullOrWhiteSpace(level.name))
                    throw Bad(levelAt, $"level {i + 1} needs a name");
                if (!Enum.IsDefined(level.crystalCount))
                    throw Bad(levelAt + ".crystalCount", $"level '{level.name}' has no crystal count of {level.crystalCount}");
                // Zero, negative numbers and NaN fail the comparison and infinity fails IsFinite,
                // so only finite values above 0 remain.
                if (!(level.spawningFrequency > 0f) || !float.IsFinite(level.spawningFrequency))
                    throw Bad(levelAt + ".spawningFrequency", $"level '{level.name}' needs a spawning frequency above 0");
            }
            // Reached only when the whole world has passed. The track names and the level list
            // become new collections, while tileNames and reaperInfo are the deserialized objects
            // themselves.
            worlds.Add(new WorldInformation
            {
                name = world.name,
                unlockableCharacter = world.unlockableCharacter,
                soundTrackNames = [.. world.soundTracks],
                tileNames = world.tiles,
                reaperInfo = world.reaperInfo,
                levelList = [.. world.levelList],
            });
        }
        return worlds;
    }

    /// <summary>
    /// Builds the world's tile set from the atlas: left end 1, the middles from 2, then the right
    /// end, the floor and the wall. A missing sprite names the data file and its line.
    /// </summary>
    public static void ResolveSprites(WorldInformation world, SpriteAtlas atlas, string file, string? json = null)
    {
        // The tile set doubles as the mark that the world is done. It is assigned last, so after a
        // missing sprite the next call starts again from the beginning.
        if (world.platformTileSet is not null)
            return;
        // Throws on an empty or unknown name, so no tile is added without a sprite. The line is
        // that of the name's first use in the text, which may belong to another world sharing the
        // sprite.
        Sprite Get(string name) => !string.IsNullOrEmpty(name) && atlas.TryGet(name, out var sprite)
            ? sprite
            : throw new ContentException(file, json is null ? 0 : LineOf(json, name), $"world '{world.name}' uses the sprite '{name}', which does not exist");
        var names = world.tileNames;
        var set = new TileSet();
        // Order decides the indexes. With three middle tiles the left end is 1, the middles 2 to
        // 4, the right end 5, the floor 6 and the wall 7.
        world.leftSidePlatformIndex = set.Add(Get(names.left));
        var middles = new int[names.middle.Length];
        for (var i = 0; i < middles.Length; i++)
            middles[i] = set.Add(Get(names.middle[i]));
        world.middlePlatformTilesIndexes = middles;
        world.rightSidePlatformIndex = set.Add(Get(names.right));
        world.floorTileIndex = set.Add(Get(names.floor));
        world.wallTileIndex = set.Add(Get(names.wall));
        // Not a tile, so it stays out of the set; WallDemolitionController puts it on the debris
        // pieces.
        world.wallPartSprite = Get(names.wallDebris);
        world.platformTileSet = set;
    }

    /// <summary>Fills the world's themes from the synthesized library (missing themes stay silent).</summary>
    public static void ResolveSoundTracks(WorldInformation world, AudioLibrary? library)
    {
        // Emptied first, so a repeated call does not double the tracks and a null library leaves
        // none.
        world.soundTracks.Clear();
        if (library is null)
            return;
        foreach (var name in world.soundTrackNames)
        {
            // Unknown names are skipped, so soundTracks can be shorter than soundTrackNames and
            // its indexes need not match.
            if (library.TryGet(name, out var clip))
                world.soundTracks.Add(clip);
        }
    }

    /// <summary>The 1-based line of the first quoted occurrence of the value, 0 when absent.</summary>
    public static int LineOf(string json, string value)
    {
        // Searching with the quotes keeps a value from matching inside a longer one: "wall" is not
        // found in "wallDebris".
        var at = json.IndexOf("\"" + value + "\"", StringComparison.Ordinal);
        if (at < 0)
            return 0;
        var line = 1;
        for (var i = 0; i < at; i++)
        {
            if (json[i] == '\n')
                line++;
        }
        return line;
    }
}
