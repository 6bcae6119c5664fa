/*
 * Turns the hero data file into a table keyed by hero, and stops with a ContentException at the
 * first rule the data breaks. Load finds the file and passes its text to Parse, which does the
 * checking; Get then looks heroes up in the finished table. The class keeps no state, so the
 * caller holds on to the table.
 */
using System.Text.Json;
using Shardkeep.Engine.Content;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>Reads assets/data/heroes.json: every hero's special power, exactly once per hero.</summary>
public static class HeroCatalog
{
    public const string HEROES_FILE = "data/heroes.json";

    /// <summary>The entry of a hero in a table <see cref="Load"/> read; the knight's for any other.</summary>
    public static HeroData Get(IReadOnlyDictionary<PlayableCharacter, HeroData> heroes, PlayableCharacter hero)
    {
        ArgumentNullException.ThrowIfNull(heroes);
        // The fallback relies on a knight entry, which Parse guarantees; a table built elsewhere
        // without one throws KeyNotFoundException here.
        return heroes.TryGetValue(hero, out var data) ? data : heroes[PlayableCharacter.Knight];
    }

    public static Dictionary<PlayableCharacter, HeroData> Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, HEROES_FILE);
        if (!File.Exists(path))
            throw new ContentException(path, 0, "the hero data file is missing");
        return Parse(path, Levels.WorldCatalog.ReadText(path));
    }

    public static Dictionary<PlayableCharacter, HeroData> Parse(string file, string json)
    {
        HeroesFile? data;
        JsonLineMap lines;
        try
        {
            // Built inside the try, so a JsonException from the line map is converted just like
            // one from the deserializer.
            lines = JsonLineMap.Build(json);
            data = JsonSerializer.Deserialize<HeroesFile>(json, DataFileOptions.Strict);
        }
        catch (JsonException e)
        {
            throw DataFileOptions.Problem(file, e);
        }
        var heroes = new Dictionary<PlayableCharacter, HeroData>();
        // A null document or array counts as empty, so the last loop rejects it for a missing
        // hero.
        var entries = data?.heroes ?? [];
        for (var i = 0; i < entries.Length; i++)
        {
            var line = lines.LineOf($"heroes[{i}]");
            var hero = entries[i] ?? throw new ContentException(file, line, $"heroes[{i}]: an entry cannot be null");
            if (hero.hero == PlayableCharacter.None)
                throw new ContentException(file, line, "'None' is not a hero");
            if (!heroes.TryAdd(hero.hero, hero))
                throw new ContentException(file, line, $"the {hero.hero} is listed twice");
            if (hero.duration <= 0f || hero.coolDown < 0f || hero.cost < 0f)
                throw new ContentException(file, line, $"the {hero.hero}'s power needs a duration above 0 and a cool-down and cost of 0 or more");
        }
        // Walks the enum rather than the file, so a newly added hero needs an entry before the
        // data loads again.
        foreach (var hero in Enum.GetValues<PlayableCharacter>())
        {
            if (hero != PlayableCharacter.None && !heroes.ContainsKey(hero))
                throw new ContentException(file, 0, $"the {hero} is missing");
        }
        return heroes;
    }
}
