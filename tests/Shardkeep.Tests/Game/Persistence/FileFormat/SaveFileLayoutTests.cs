/*
 * Checks the save format in both directions between a running game and LayoutFile. The first test
 * pins LayoutFile itself to bytes worked out by hand, since the other two rely on it. The second
 * writes both files with LayoutFile, lets SaveManager load them and looks at the game's managers.
 * The third changes the managers, lets SaveManager save and reads the files back, checking type
 * code and length of each entry before the values. Loading and saving act on static instances, so
 * the game must be up before either.
 */
using System.Text;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Persistence.FileFormat;

/// <summary>
/// The save files against a writer and reader made from the format's layout table only: files
/// written by it load into the game, and the files the game writes read back with it entry by entry.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class SaveFileLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game already exists when the
    /// constructor steps it.
    /// </summary>
    private readonly GameTestHost game = new(nameof(Level.MainMenu));

    public SaveFileLayoutTests()
    {
        game.Step(2);
        // LayoutFile writes straight to the path, and File.WriteAllBytes does not create a missing
        // directory.
        Directory.CreateDirectory(game.DataDirectory);
    }

    public void Dispose() => game.Dispose();

    private string GamePath => Path.Combine(game.DataDirectory, SaveManager.SAVE_FILE_NAME);
    private string SettingsPath => Path.Combine(game.DataDirectory, SaveManager.SETTINGS_FILE_NAME);

    /// <summary>
    /// The order matters: the load test stores 1000 + index under these tags and compares the
    /// observer's totals in the same sequence. ExpectedCode also uses the list to recognise integer
    /// tags.
    /// </summary>
    private static readonly string[] Statistics =
    [
        SaveManager.TOTAL_SOUL_COUNT_TAG, SaveManager.TOTAL_KILLED_ENEMY_COUNT_TAG, SaveManager.TOTAL_SAVED_LIGHT_STONE_COUNT_TAG,
        SaveManager.TOTAL_SPECIAL_POWER_USAGE_COUNT_TAG, SaveManager.TOTAL_ENEMY_KILLED_USING_SPECIAL_POWER_TAG,
        SaveManager.TOTAL_PLAYER_DEATH_COUNT_TAG, SaveManager.TOTAL_COLLECTED_PEACE_POT_COUNT_TAG,
    ];

    [Fact]
    public void The_layout_writes_the_bytes_its_table_gives()
    {
        // An integer entry is 10 long; a 300-byte tag has the two-byte length prefix AC 02.
        Assert.Equal(Convert.FromHexString("7E01410A000000FF5608A8E2FEFFFFFF7B"), LayoutFile.Write([("A", -2)]));
        var entry = LayoutFile.Write([(new string('t', 300), true)]);
        Assert.Equal([0x7E, 0xAC, 0x02], entry[..3]);
        // The length field starts at 1 marker byte + 2 prefix bytes + 300 tag bytes = 303. A
        // boolean entry is 1 + 4 + 1 + 1 = 7 long.
        Assert.Equal(7, BitConverter.ToInt32(entry, 303));
    }

    [Fact]
    public void Files_written_from_the_layout_load_with_every_value_they_hold()
    {
        var inventory = InventoryManager.Instance!;
        var weapon = inventory.weaponList[^1];
        var generic = inventory.itemList[^1];
        var entries = new List<(string, object)> { (SaveManager.VERSION_TAG, "0.9.0.0") };
        // Four flags for WorldLocked_1 to WorldLocked_4. They belong to the world list from index
        // 1 on, which is why the check below skips the first world.
        bool[] locked = [false, false, true, true];
        for (var i = 0; i < locked.Length; i++)
            entries.Add(("WorldLocked_" + (i + 1), locked[i]));
        // Each total gets a different number, so two tags mixed up while loading would show.
        for (var i = 0; i < Statistics.Length; i++)
            entries.Add((Statistics[i], 1000 + i));
        entries.Add((SaveManager.COLLECTED_COINS_COUNT_TAG, 123456));
        // The byte casts decide the stored type code, because LayoutFile goes by the runtime type.
        // Main type 0 comes back as a weapon and 1 as a generic item. Nothing is written for slot
        // 2, which must therefore load as empty.
        entries.AddRange(
        [
            ("Inventory_Slot_0_MainType", (byte)0), ("Inventory_Slot_0_WeaponType", (byte)weapon.weaponType),
            ("Inventory_Slot_0_WeaponElement", (byte)weapon.weaponElement), ("Inventory_Slot_0_Quantity", 4),
            ("Inventory_Slot_1_MainType", (byte)1), ("Inventory_Slot_1_ItemType", (byte)generic.itemType), ("Inventory_Slot_1_Quantity", 2),
            ("Character_2_Info_IsLocked", false), ("Character_2_Info_Level", 12), ("Character_2_Info_Damage", 3),
            ("Character_2_Info_Health", 4), ("Character_2_Info_Magic", 15), ("Character_2_Info_Speed", 2),
        ]);
        LayoutFile.WriteFile(GamePath, entries);
        LayoutFile.WriteFile(SettingsPath,
        [
            (SaveManager.VERSION_TAG, "0.9.0.0"), (SaveManager.MASTER_VOLUME_TAG, 40f), (SaveManager.SOUND_TRACK_VOLUME_TAG, 50.5f),
            (SaveManager.SOUNDFX_VOLUME_TAG, 60f), (SaveManager.TUTORIAL_PLAYED_TAG, true), (SaveManager.SCREEN_SHAKE_TAG, false),
            (SaveManager.KEYS_TAG_PREFIX + ControllerActions.JUMP, "Q"), (SaveManager.PAD_BUTTONS_TAG_PREFIX + ControllerActions.JUMP, "RightTrigger"),
        ]);

        SaveManager.LoadSettings();
        SaveManager.Load();
        // LoadCharacters fills the list it is handed with the heroes asked for. The Wizard's
        // values are the ones stored under Character_2.
        var heroes = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Wizard], heroes);

        var worlds = LevelManager.Instance!.worldList;
        Assert.Equal(locked, worlds.Skip(1).Select(w => w.isLocked));
        var observer = GamePlayObserver.Instance!;
        Assert.Equal([1000, 1001, 1002, 1003, 1004, 1005, 1006],
        [
            observer.TotalSoulCount, observer.TotalKilledEnemyCount, observer.TotalSavedLightStoneCount, observer.TotalSpecialPowerUsageCount,
            observer.TotalEnemyKilledUsingSpecialPowerCount, observer.TotalPlayerDeathCount, observer.TotalCollectedPeacePotCount,
        ]);
        Assert.Equal(123456, CurrencyManager.Instance!.GetCoinsForSaveData());
        // IsType demands the exact class, so this also proves that the main type chose the right
        // kind of item.
        var slot0 = Assert.IsType<WeaponInventoryItem>(inventory.InventorySlots[0].InventoryItem);
        Assert.True(slot0.IsSameKind(weapon));
        Assert.Equal(4, slot0.Quantity);
        var slot1 = Assert.IsType<GenericInventoryItem>(inventory.InventorySlots[1].InventoryItem);
        Assert.Equal((generic.itemType, 2), (slot1.itemType, slot1.Quantity));
        Assert.Null(inventory.InventorySlots[2].InventoryItem);
        var wizard = Assert.Single(heroes);
        Assert.Equal((false, 12, 3, 4, 15, 2), (wizard.IsLocked, wizard.Level, wizard.Damage, wizard.Health, wizard.Magic, wizard.Speed));

        var manager = GameManager.Instance!;
        Assert.Equal(40f, manager.MasterVolume, 3);
        Assert.Equal(50.5f, manager.SoundTrackVolume, 3);
        Assert.Equal(60f, manager.SfxVolume, 3);
        Assert.True(observer.IsTutorialPlayed);
        Assert.False(game.Host.Rendering.ShakeEnabled);
        var jump = GameControls.Current!.Find(ControllerActions.JUMP)!;
        // The loaded names replace the control's bindings as a whole: exactly one key and one
        // button remain, with no default beside them.
        Assert.Equal([Key.Q], jump.Keys);
        Assert.Equal([GamepadButton.RightTrigger], jump.Buttons);
    }

    /// <summary>
    /// Values are changed before saving, negative ones among them, so that signs are covered too.
    /// Slot 1 is emptied between two filled slots to show that slots keep their numbers in the
    /// file.
    /// </summary>
    [Fact]
    public void The_files_the_game_writes_read_back_entry_by_entry_with_their_kinds_and_lengths()
    {
        var observer = GamePlayObserver.Instance!;
        observer.TotalSoulCount = 987654;
        observer.TotalPlayerDeathCount = -3;
        CurrencyManager.Instance!.SetCoinFromSaveData(150000);
        LevelManager.Instance!.worldList[2].isLocked = false;
        var inventory = InventoryManager.Instance!;
        var weapon = inventory.weaponList[0];
        // A copy goes into the slot, so setting the quantity does not touch the catalogue entry
        // that the checks below use.
        inventory.InventorySlots[0].InventoryItem = weapon.Copy();
        inventory.InventorySlots[0].InventoryItem!.Quantity = 3;
        inventory.InventorySlots[1].InventoryItem = null;
        inventory.InventorySlots[2].InventoryItem = inventory.itemList[0].Copy();
        inventory.InventorySlots[2].InventoryItem!.Quantity = 2;
        SaveManager.Save();
        // Written after the general save and expected in the same file: the entries of both calls
        // are read back together below, so the second must not drop those of the first.
        SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Necromancer) { IsLocked = false, Level = 4, Damage = 7, Health = 6, Magic = 5, Speed = -1 });
        var controls = GameControls.Current!;
        controls.Rebind(controls.Find(ControllerActions.ATTACK)!, InputBinding.OfKey(Key.Q));
        controls.Apply();
        GameManager.Instance!.MasterVolume = 12.5f;
        Assert.True(SaveManager.SaveSettings());

        var gameFile = LayoutFile.ReadFile(GamePath);
        var settings = LayoutFile.ReadFile(SettingsPath);
        // Covers what the game writes beyond the values checked below: a tag of unknown kind or an
        // entry with a wrong code or length fails here, with its tag in the message.
        foreach (var entry in gameFile.Concat(settings))
        {
            Assert.True(ExpectedCode(entry.Tag) == entry.TypeCode, $"{entry.Tag}: type code 0x{entry.TypeCode:X8}");
            Assert.True(ExpectedLength(entry.Value) == entry.Length, $"{entry.Tag}: length {entry.Length}");
        }
        // Two saves went into the game file, so a tag written again instead of replaced would make
        // the counts differ.
        Assert.Equal(gameFile.Count, gameFile.Select(e => e.Tag).Distinct().Count());
        var values = gameFile.ToDictionary(e => e.Tag, e => e.Value);
        Assert.Equal(GameManager.GameVersion.ToString(), values[SaveManager.VERSION_TAG]);
        // Only world 2 was unlocked above, so only the second flag is false; the number in the tag
        // is the index in the world list.
        Assert.Equal([true, false, true, true], Enumerable.Range(1, 4).Select(i => values["WorldLocked_" + i]));
        Assert.Equal(987654, values[SaveManager.TOTAL_SOUL_COUNT_TAG]);
        Assert.Equal(-3, values[SaveManager.TOTAL_PLAYER_DEATH_COUNT_TAG]);
        Assert.All(Statistics, tag => Assert.Contains(tag, values.Keys));
        Assert.Equal(150000, values[SaveManager.COLLECTED_COINS_COUNT_TAG]);
        // The stored values are boxed objects, and a boxed byte never equals a boxed int. The
        // casts therefore check the stored type along with the number.
        Assert.Equal(((byte)0, (byte)weapon.weaponType, (byte)weapon.weaponElement, 3),
            (values["Inventory_Slot_0_MainType"], values["Inventory_Slot_0_WeaponType"], values["Inventory_Slot_0_WeaponElement"], values["Inventory_Slot_0_Quantity"]));
        // An empty slot leaves no entry at all, and the item behind it is still stored under slot
        // 2.
        Assert.DoesNotContain("Inventory_Slot_1_MainType", values.Keys);
        Assert.Equal(((byte)1, (byte)inventory.itemList[0].itemType, 2), (values["Inventory_Slot_2_MainType"], values["Inventory_Slot_2_ItemType"], values["Inventory_Slot_2_Quantity"]));
        Assert.Equal([false, 4, 7, 6, 5, -1], new[] { "IsLocked", "Level", "Damage", "Health", "Magic", "Speed" }.Select(f => values["Character_3_Info_" + f]));

        var stored = settings.ToDictionary(e => e.Tag, e => e.Value);
        Assert.Equal(12.5f, (float)stored[SaveManager.MASTER_VOLUME_TAG], 3);
        // Rebinding the attack key leaves its pad button alone. Several keys of one control are
        // stored in a single text, separated by a space.
        Assert.Equal("Q", stored[SaveManager.KEYS_TAG_PREFIX + ControllerActions.ATTACK]);
        Assert.Equal("West", stored[SaveManager.PAD_BUTTONS_TAG_PREFIX + ControllerActions.ATTACK]);
        Assert.Equal("K X", stored[SaveManager.KEYS_TAG_PREFIX + ControllerActions.THROW]);
        Assert.Equal("Left A", stored[SaveManager.KEYS_TAG_PREFIX + GameControls.MOVE_LEFT]);
    }

    /// <summary>The kind each tag of the two files holds, by the tag tables.</summary>
    private static uint ExpectedCode(string tag)
    {
        // The tests run from the particular to the general. Character_3_Info_IsLocked has to be
        // caught as a boolean before the Character_ prefix at the end makes the remaining hero
        // values integers.
        if (tag == SaveManager.VERSION_TAG || tag.StartsWith(SaveManager.KEYS_TAG_PREFIX, StringComparison.Ordinal) || tag.StartsWith(SaveManager.PAD_BUTTONS_TAG_PREFIX, StringComparison.Ordinal))
            return LayoutFile.TextCode;
        if (tag is SaveManager.MASTER_VOLUME_TAG or SaveManager.SOUND_TRACK_VOLUME_TAG or SaveManager.SOUNDFX_VOLUME_TAG)
            return LayoutFile.FloatCode;
        if (tag.StartsWith("WorldLocked_", StringComparison.Ordinal) || tag.EndsWith("_IsLocked", StringComparison.Ordinal)
            || tag is SaveManager.TUTORIAL_PLAYED_TAG or SaveManager.SCREEN_SHAKE_TAG or SaveManager.TOUCH_CONTROLS_TAG)
            return LayoutFile.BooleanCode;
        if (tag.EndsWith("_MainType", StringComparison.Ordinal) || tag.EndsWith("_WeaponType", StringComparison.Ordinal)
            || tag.EndsWith("_WeaponElement", StringComparison.Ordinal) || tag.EndsWith("_ItemType", StringComparison.Ordinal))
            return LayoutFile.ByteCode;
        // Integer is not a silent fallback: a tag that matches none of the known names or patterns
        // fails the test.
        Assert.True(Array.IndexOf(Statistics, tag) >= 0 || tag == SaveManager.COLLECTED_COINS_COUNT_TAG || tag.EndsWith("_Quantity", StringComparison.Ordinal)
            || tag.StartsWith("Character_", StringComparison.Ordinal), $"{tag} is in no tag table");
        return LayoutFile.IntegerCode;
    }

    /// <summary>Header, type code, value and end marker: 10 for 4-byte values, 7 for 1-byte ones, 6 and the string for text.</summary>
    private static int ExpectedLength(object value) => value switch
    {
        int or float => 10,
        bool or byte => 7,
        string text => 6 + Prefix(Encoding.UTF8.GetByteCount(text)) + Encoding.UTF8.GetByteCount(text),
        _ => -1,
    };

    /// <summary>
    /// Size of a text's length prefix at seven bits a byte: 127 bytes of text need one, 128 need
    /// two and 16384 need three. The text "Q" thus makes an entry length of 6 + 1 + 1 = 8. Three
    /// bytes suffice up to 2097151.
    /// </summary>
    private static int Prefix(int count) => count < 0x80 ? 1 : count < 0x4000 ? 2 : 3;
}
