using System.Text.Json;
using System.Text.Json.Serialization;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// Reads the market's catalogue from assets/data/items.json into inventory items with their icons.
/// Every problem is a <see cref="ContentException"/> naming the file, the line and the field, e.g.
/// <c>assets/data/items.json:12: weapons[3].price: a price must be above 0, not -4</c>.
/// </summary>
public static class ItemCatalog
{
    public const string ITEMS_FILE = "data/items.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        TypeInfoResolver = ItemsFileJsonContext.Default,
    };

    /// <summary>Reads the items file under <paramref name="assetsRoot"/> into the two lists (cleared first).</summary>
    public static void Load(string assetsRoot, SpriteAtlas atlas, List<WeaponInventoryItem> weapons, List<GenericInventoryItem> items) =>
        Fill(Read(assetsRoot), atlas, weapons, items);

    /// <summary>
    /// The items file under <paramref name="assetsRoot"/>, its syntax and fields checked; the icons
    /// and the rest wait for <see cref="Fill"/>, so this needs no atlas.
    /// </summary>
    public static ItemCatalogFile Read(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, ITEMS_FILE);
        if (!File.Exists(path))
            throw new ContentException(path, 0, "the items file is missing");
        return ReadText(path, Levels.WorldCatalog.ReadText(path));
    }

    /// <summary>Reads an items file's text; <paramref name="file"/> names it in messages.</summary>
    public static void Parse(string file, string json, SpriteAtlas atlas, List<WeaponInventoryItem> weapons, List<GenericInventoryItem> items) =>
        Fill(ReadText(file, json), atlas, weapons, items);

    /// <summary>Checks a read items file against the atlas and puts its entries in the two lists (cleared first).</summary>
    public static void Fill(ItemCatalogFile read, SpriteAtlas atlas, List<WeaponInventoryItem> weapons, List<GenericInventoryItem> items)
    {
        ArgumentNullException.ThrowIfNull(read);
        var checker = new ItemCatalogChecker(read.File, read.Lines, atlas);
        weapons.Clear();
        items.Clear();
        for (var i = 0; i < read.Data.Weapons.Count; i++)
            weapons.Add(checker.Weapon(read.Data.Weapons, i));
        for (var i = 0; i < read.Data.Items.Count; i++)
            items.Add(checker.Item(read.Data.Items, i));
        checker.Require(weapons, WeaponItemType.Sword, Element.None);
        checker.Require(weapons, WeaponItemType.Axe, Element.None);
        checker.Require(items, GenericItemType.InvulnerabilityOrb);
    }

    private static ItemCatalogFile ReadText(string file, string json)
    {
        JsonLineMap lines;
        ItemsFile? data;
        try
        {
            lines = JsonLineMap.Build(json);
            data = JsonSerializer.Deserialize<ItemsFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw DataFileOptions.Problem(file, e);
        }
        if (data is null)
            throw new ContentException(file, 1, "the items file is empty");
        return new ItemCatalogFile(file, data, lines);
    }

    /// <summary>The pick-up that stands for a usable item in the level.</summary>
    public static Engine.Core.ObjectTemplate? PickupFor(GenericItemType type) => type switch
    {
        GenericItemType.HealthPotion => PickupTemplates.HealthPot,
        GenericItemType.InvulnerabilityOrb => PickupTemplates.InvulnerabilityOrb,
        GenericItemType.SpeedBoost => PickupTemplates.SpeedBoost,
        _ => null,
    };
}
