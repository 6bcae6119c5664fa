/*
 * Tests the shipped items file and the errors its loader gives for damaged versions of it.
 * LoadReal reads the real file into fresh lists, which are checked directly and against what a
 * started game holds. The failure tests read the same file as text, change or drop one entry in
 * memory and pass the result to ItemCatalog.Parse, so the file on disk stays untouched. They
 * depend on its wording, entry order and line layout, so editing the file may mean editing the
 * test rows too.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Items;

/// <summary>One test builds the whole game, so the class runs with the other game hosts.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ItemCatalogTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, which need it to resolve the
    /// icon names in the catalogue.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.Load(new SoftwareGraphicsDevice(), TestPaths.Assets));

    private static readonly string FilePath = Path.Combine(TestPaths.Assets, ItemCatalog.ITEMS_FILE);

    /// <summary>
    /// Load fills the lists it is given, so new ones are made per call and results from one test
    /// cannot add up in another.
    /// </summary>
    private static (List<WeaponInventoryItem> Weapons, List<GenericInventoryItem> Items) LoadReal()
    {
        var weapons = new List<WeaponInventoryItem>();
        var items = new List<GenericInventoryItem>();
        ItemCatalog.Load(TestPaths.Assets, Atlas.Value, weapons, items);
        return (weapons, items);
    }

    [Fact]
    public void The_real_catalogue_sells_the_required_kinds_once_each_at_positive_prices_with_both_icons()
    {
        var (weapons, items) = LoadReal();

        Assert.Contains(weapons, w => w is { weaponType: WeaponItemType.Sword, weaponElement: Element.None });
        Assert.Contains(weapons, w => w is { weaponType: WeaponItemType.Axe, weaponElement: Element.None });
        Assert.Contains(items, i => i.itemType == GenericItemType.InvulnerabilityOrb);
        // Equal counts before and after Distinct mean no duplicates. Weapons are keyed by type and
        // element together, so a plain and a fire sword may coexist; names must be unique across
        // weapons and usable items combined.
        Assert.Equal(weapons.Count, weapons.Select(w => (w.weaponType, w.weaponElement)).Distinct().Count());
        Assert.Equal(items.Count, items.Select(i => i.itemType).Distinct().Count());
        Assert.Equal(weapons.Count + items.Count, weapons.Select(w => w.name).Concat(items.Select(i => i.name)).Distinct().Count());
        // Every weapon type is on sale plain, and every usable item is on sale.
        Assert.All(Enum.GetValues<WeaponItemType>(), type => Assert.Contains(weapons, w => w.weaponType == type && w.weaponElement == Element.None));
        Assert.All(Enum.GetValues<GenericItemType>(), type => Assert.Contains(items, i => i.itemType == type));

        var all = weapons.Cast<InventoryItem>().Concat(items).ToList();
        Assert.All(all, item =>
        {
            Assert.True(item.price > 0, $"{item.name} costs {item.price}");
            Assert.False(string.IsNullOrWhiteSpace(item.name));
            Assert.Equal((32, 32), (item.icons.bigIcon!.Width, item.icons.bigIcon.Height));
            Assert.Equal((16, 16), (item.icons.smallIcon!.Width, item.icons.smallIcon.Height));
            Assert.NotNull(item.itemTemplate);
        });
        Assert.All(items, i => Assert.True(i.maxQuantity >= 1 && i.coolDown >= 0f, i.name));
        // An elemental weapon costs more than the plain one of its type.
        Assert.All(weapons.Where(w => w.weaponElement != Element.None), w =>
            Assert.True(w.price > weapons.Single(p => p.weaponType == w.weaponType && p.weaponElement == Element.None).price, w.name));
    }

    [Fact]
    public void The_game_loads_the_catalogue_into_its_inventory_at_start_up()
    {
        // The host must exist before InventoryManager.Instance is read, since starting the game is
        // what puts the manager and its loaded catalogue in place.
        using var game = new GameTestHost();
        var inventory = InventoryManager.Instance!;
        var (weapons, items) = LoadReal();
        Assert.Equal(weapons.Select(w => (w.name, w.price)), inventory.weaponList.Select(w => (w.name, w.price)));
        Assert.Equal(items.Select(i => (i.name, i.price, i.maxQuantity, i.coolDown)), inventory.itemList.Select(i => (i.name, i.price, i.maxQuantity, i.coolDown)));
        Assert.Equal(InventoryManager.NUMBER_OF_SLOTS, inventory.InventorySlots.Count);
    }

    /// <summary>
    /// A row holds the text to find, its replacement, the field path expected in the error and a
    /// piece of the message. Indices count from 0 in file order. For example, turning the axe at
    /// weapons[1] into a plain sword clashes with weapons[0], and the later entry is the one
    /// blamed.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "\"price\": 2,", "\"price\": 0,", "weapons[0].price", "a price must be above 0" },
        { "\"price\": 40,", "\"price\": -4,", "items[2].price", "a price must be above 0" },
        { "\"weaponType\": \"Axe\", \"element\": \"None\"", "\"weaponType\": \"Sword\", \"element\": \"None\"", "weapons[1]", "already on sale as weapons[0]" },
        { "\"itemType\": \"InvulnerabilityOrb\"", "\"itemType\": \"SpeedBoost\"", "items[2]", "already on sale as items[1]" },
        { "\"weaponType\": \"Spear\"", "\"weaponType\": \"Lance\"", "weapons[3].weaponType", "could not be converted" },
        { "\"smallIcon\": \"icon_axe_small\"", "\"smallIcon\": \"icon_axe_smal\"", "weapons[1].smallIcon", "no sprite named 'icon_axe_smal'" },
        { "\"maxQuantity\": 5", "\"maxQuantity\": 0", "items[0].maxQuantity", "a slot holds at least 1" },
        { "\"coolDown\": 8", "\"coolDown\": -1", "items[1].coolDown", "a cool-down is 0 seconds or more" },
        { "\"weaponType\": \"FireBomb\", \"element\": \"None\"", "\"weaponType\": \"FireBomb\", \"element\": \"Ice\"", "weapons[5].element", "must be None" },
        { "\"name\": \"Sickle\", ", "\"name\": \" \", ", "weapons[4].name", "needs a name" },
        { "\"price\": 3, \"bigIcon\": \"icon_axe_big\"", "\"prize\": 3, \"bigIcon\": \"icon_axe_big\"", "weapons[1]", "prize" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_items_file_names_the_file_the_line_and_the_field(string good, string bad, string field, string problem)
    {
        var json = File.ReadAllText(FilePath);
        // The first match is the one replaced, so the search text must occur first in the entry
        // the row names. A text that is no longer in the file fails here with a clear message,
        // before any parsing.
        var at = json.IndexOf(good, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the items file has no '{good}'");
        var broken = json[..at] + bad + json[(at + good.Length)..];
        var expectedLine = json[..at].Count(c => c == '\n') + 1;

        var error = Assert.Throws<ContentException>(() => ItemCatalog.Parse("assets/data/items.json", broken, Atlas.Value, [], []));

        Assert.Equal(expectedLine, error.Line);
        Assert.StartsWith($"assets/data/items.json:{expectedLine}: {field}", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// The entry is removed by dropping its line, which relies on an entry filling exactly one
    /// line. The quote before the name matters: "Sword" with its opening quote does not match "Fire
    /// Sword".
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Sword\"", "weapons", "the market must sell Sword in None")]
    [InlineData("\"name\": \"Axe\"", "weapons", "the market must sell Axe in None")]
    [InlineData("\"name\": \"Invulnerability Orb\"", "items", "the market must sell InvulnerabilityOrb")]
    public void A_catalogue_without_a_required_kind_is_refused(string entry, string field, string problem)
    {
        var lines = File.ReadAllLines(FilePath);
        Assert.Single(lines, l => l.Contains(entry, StringComparison.Ordinal));
        var json = string.Join('\n', lines.Where(l => !l.Contains(entry, StringComparison.Ordinal)));
        // FindIndex counts from 0, hence the + 1. The number is taken from the unedited lines but
        // stays right afterwards, because the dropped entry comes below the line that opens its
        // list.
        var fieldLine = Array.FindIndex(lines, l => l.Contains("\"" + field + "\":", StringComparison.Ordinal)) + 1;

        var error = Assert.Throws<ContentException>(() => ItemCatalog.Parse("items.json", json, Atlas.Value, [], []));

        Assert.Equal($"items.json:{fieldLine}: {field}: {problem}", error.Message);
    }
}
