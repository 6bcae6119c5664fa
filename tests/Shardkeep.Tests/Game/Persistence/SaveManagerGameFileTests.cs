/*
 * Checks the life of the game file: its creation on a first start, the round trip of progress,
 * inventory and coins, its recovery from the backup and its deletion. Tests set values on the live
 * managers, call SaveManager.Save, change the file or the live values, call SaveManager.Load and
 * look at the managers, the alert text and the files. Two saves in a row matter in many of them,
 * because a save keeps the previous file as the backup, so the backup is always one save behind.
 * Damage spoils a written file in a named way, and the two theories using it run the same cases
 * with and without a backup.
 */
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Persistence;

/// <summary>
/// Same collection as the other save tests, since they share the static SaveManager and the manager
/// instances and must not overlap.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class SaveManagerGameFileTests
{
    private const string RestoredAlert = "Backed up save data has been restored.";
    private const string NotRestoredAlert = "Save data couldn't be restored.";
    private static readonly byte[] Damaged = [0x7E, 0x01, 0x41, 0x0A, 0x00];

    private static string SavePath(SettingsTestGame game) => Path.Combine(game.Test.DataDirectory, SaveManager.SAVE_FILE_NAME);

    private static string BackupPath(SettingsTestGame game) => Path.Combine(game.Test.DataDirectory, SaveManager.SAVE_BACKUP_FILE_NAME);

    /// <summary>
    /// Only usable once a SettingsTestGame exists, because the instance is taken as non-null.
    /// </summary>
    private static InventoryManager Inventory => InventoryManager.Instance!;

    /// <summary>
    /// The quantity is set on a copy, so the entry in weaponList that later tests look up is not
    /// the one being changed.
    /// </summary>
    private static InventoryItem Weapon(WeaponItemType type, int quantity)
    {
        var item = Inventory.weaponList.First(w => w.weaponType == type).Copy();
        item.quantity = quantity;
        return item;
    }

    private static InventoryItem Generic(GenericItemType type, int quantity)
    {
        var item = Inventory.itemList.First(g => g.itemType == type).Copy();
        item.quantity = quantity;
        return item;
    }

    [Fact]
    public void A_first_start_writes_the_game_file_at_once_with_every_tag_in_order_and_no_slot()
    {
        using var game = new SettingsTestGame();
        // World 0 has no lock tag, so the expected tags start at 1. With three worlds they are
        // WorldLocked_1 and WorldLocked_2.
        var worlds = LevelManager.Instance!.worldList.Count;

        SaveManager.Load();

        Assert.True(SaveManager.IsSaveDataExist);
        // Loading the game file must not create the settings file as a side effect.
        Assert.False(File.Exists(game.SettingsPath));
        var expected = new List<string> { "Version" };
        for (var i = 1; i < worlds; i++)
            expected.Add("WorldLocked_" + i);
        expected.AddRange([
            "Observed_Value_TotalSoulCount", "Observed_Value_TotalKilledEnemyCount", "Observed_Value_TotalSavedLightStoneCount",
            "Observed_Value_TotalSpecialPowerUsageCount", "Observed_Value_TotalEnemyKilledUsingSpecialPower",
            "Observed_Value_TotalPlayerDeathCount", "Observed_Value_CollectedPeacePotCount", "CollectedCoinCount"]);
        // The whole sequence is compared, so a changed order or any tag for an empty inventory
        // slot fails here.
        Assert.Equal(expected, TaggedValueReader.Open(SavePath(game)).Tags);
    }

    [Fact]
    public void Progress_round_trips_an_emptied_slot_stays_empty_and_hero_records_are_kept()
    {
        using var game = new SettingsTestGame();
        var levels = LevelManager.Instance!;
        // The lock is checked on world 1, because world 0 is not stored.
        Assert.True(levels.worldList.Count > 1);
        levels.worldList[1].isLocked = false;
        game.Observer.TotalSoulCount = 11;
        game.Observer.TotalPlayerDeathCount = 4;
        game.Observer.TotalCollectedPeacePotCount = 2;
        CurrencyManager.Instance!.SetCoinFromSaveData(123456);
        Inventory.InventorySlots[0].InventoryItem = Weapon(WeaponItemType.Axe, 7);
        Inventory.InventorySlots[1].InventoryItem = Generic(GenericItemType.HealthPotion, 3);
        Inventory.InventorySlots[2].InventoryItem = Generic(GenericItemType.SpeedBoost, 1);
        SaveManager.Save();
        Assert.True(SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Ranger) { IsLocked = false, Level = 3 }));
        // Slot 1 was written with three potions by the first save. The second save must overwrite
        // that in the file and still keep the Ranger's record, which was added between the two.
        Inventory.InventorySlots[1].InventoryItem = null;
        SaveManager.Save();

        // The lock, souls, deaths, coins and inventory are changed in memory, so their expected
        // values can only come from the file.
        levels.worldList[1].isLocked = true;
        game.Observer.TotalSoulCount = 0;
        game.Observer.TotalPlayerDeathCount = 0;
        CurrencyManager.Instance!.SetCoinFromSaveData(0);
        Inventory.Initialize();
        SaveManager.Load();

        Assert.False(levels.worldList[1].isLocked);
        Assert.Equal(11, game.Observer.TotalSoulCount);
        Assert.Equal(4, game.Observer.TotalPlayerDeathCount);
        Assert.Equal(2, game.Observer.TotalCollectedPeacePotCount);
        Assert.Equal(123456, CurrencyManager.Instance!.GetCoinsForSaveData());
        var axe = Assert.IsType<WeaponInventoryItem>(Inventory.InventorySlots[0].InventoryItem);
        Assert.Equal((WeaponItemType.Axe, 7), (axe.weaponType, axe.Quantity));
        Assert.Null(Inventory.InventorySlots[1].InventoryItem);
        // The emptied slot still has its quantity tag, so a missing tag is not what makes it load
        // as empty.
        Assert.True(TaggedValueReader.Open(SavePath(game)).HasTag("Inventory_Slot_1_Quantity"));
        var boost = Assert.IsType<GenericInventoryItem>(Inventory.InventorySlots[2].InventoryItem);
        Assert.Equal(GenericItemType.SpeedBoost, boost.itemType);
        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Ranger], records);
        Assert.Equal(3, Assert.Single(records).Level);
        Assert.Equal("", game.Alert.Message);
    }

    /// <summary>Damage done to a file that was written with slot 0 holding three axes.</summary>
    public static TheoryData<string> Damages => new() { "format", "truncated", "empty", "pipe", "main type 2", "unknown weapon", "no quantity" };

    /// <summary>
    /// The file must already exist for the truncated case and the tag cases. Format, truncated,
    /// empty and pipe make the file unreadable as a whole, while the others leave it readable with
    /// one bad or missing slot entry.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "format":
                File.WriteAllBytes(path, Damaged);
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "pipe":
                // mkfifo refuses a path that is taken. Opening a pipe that has no writer blocks,
                // so the loader has to recognise it without simply opening it for reading.
                File.Delete(path);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                break;
            // The writer keeps the tags it is not told about, so only slot 0 is spoiled. Any name
            // without a case of its own ends up deleting the quantity.
            default:
                var writer = new TaggedValueWriter(path);
                if (damage == "main type 2")
                    writer.Write("Inventory_Slot_0_MainType", (byte)2);
                else if (damage == "unknown weapon")
                    writer.Write("Inventory_Slot_0_WeaponType", (byte)200);
                else
                    writer.Delete("Inventory_Slot_0_Quantity");
                writer.Commit();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_game_file_is_replaced_by_its_backup_and_the_player_told(string damage)
    {
        using var game = new SettingsTestGame();
        // The first save holds 5 souls and no axe, the second 9 souls and three axes. The backup
        // is then the state with 5, which tells a restore apart from a partial read of the main
        // file.
        game.Observer.TotalSoulCount = 5;
        SaveManager.Save();
        Inventory.InventorySlots[0].InventoryItem = Weapon(WeaponItemType.Axe, 3);
        game.Observer.TotalSoulCount = 9;
        SaveManager.Save();
        var goodBackup = File.ReadAllBytes(BackupPath(game));
        Damage(SavePath(game), damage);
        // Empties the slots in memory, so that no axe is left over from the setup.
        Inventory.Initialize();

        SaveManager.Load();

        Assert.Equal(RestoredAlert, game.Alert.Message);
        Assert.Equal(5, game.Observer.TotalSoulCount);
        Assert.Equal(goodBackup, File.ReadAllBytes(SavePath(game)));
        // The backup is copied over the damaged file and not moved, so it is still there for the
        // next failure.
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath(game)));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_game_file_without_a_backup_keeps_what_was_read_and_the_next_save_works(string damage)
    {
        using var game = new SettingsTestGame();
        Inventory.InventorySlots[0].InventoryItem = Weapon(WeaponItemType.Axe, 3);
        game.Observer.TotalSoulCount = 9;
        SaveManager.Save();
        // Makes sure there is nothing to restore from. File.Delete does nothing if the file is
        // absent.
        File.Delete(BackupPath(game));
        Damage(SavePath(game), damage);
        Inventory.Initialize();
        game.Observer.TotalSoulCount = 1;

        SaveManager.Load();

        Assert.Equal(NotRestoredAlert, game.Alert.Message);
        // The counters are read before the slots. With a bad slot entry the stored 9 is therefore
        // already applied, while an unreadable file leaves the 1 set in memory.
        var readBeforeTheSlots = damage is "main type 2" or "unknown weapon" or "no quantity";
        Assert.Equal(readBeforeTheSlots ? 9 : 1, game.Observer.TotalSoulCount);
        Assert.Null(Inventory.InventorySlots[0].InventoryItem);
        game.Observer.TotalSoulCount = 12;
        // The damaged file must not block later saves, or the player could never save again.
        SaveManager.Save();
        Assert.Equal(12, TaggedValueReader.Open(SavePath(game)).ReadInt32("Observed_Value_TotalSoulCount"));
    }

    /// <summary>
    /// Zero and negative quantities give an empty slot, and 999 is cut down to the weapon maximum.
    /// None of them counts as damage, so no alert is shown.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-4, null)]
    [InlineData(999, WeaponInventoryItem.MAX_QUANTITY)]
    public void A_stored_quantity_out_of_range_loads_what_is_sound_without_failing(int quantity, int? loaded)
    {
        using var game = new SettingsTestGame();
        Inventory.InventorySlots[0].InventoryItem = Weapon(WeaponItemType.Axe, 3);
        SaveManager.Save();
        var writer = new TaggedValueWriter(SavePath(game));
        writer.Write("Inventory_Slot_0_Quantity", quantity);
        writer.Commit();
        Inventory.Initialize();

        SaveManager.Load();

        Assert.Equal(loaded, Inventory.InventorySlots[0].InventoryItem?.Quantity);
        Assert.Equal("", game.Alert.Message);
    }

    [Fact]
    public void A_missing_game_file_with_a_backup_left_brings_the_backup_back_instead_of_deleting_it()
    {
        using var game = new SettingsTestGame();
        game.Observer.TotalSoulCount = 5;
        SaveManager.Save();
        // Only the second save produces a backup, as the first has no earlier file to copy.
        SaveManager.Save();
        File.Delete(SavePath(game));
        game.Observer.TotalSoulCount = 0;

        SaveManager.Load();

        Assert.Equal(5, game.Observer.TotalSoulCount);
        // A missing file with a backup beside it is treated as a loss and not as a first start, so
        // the player is told.
        Assert.Equal(RestoredAlert, game.Alert.Message);
    }

    [Fact]
    public void A_folder_in_place_of_the_game_file_fails_the_save_with_a_message_and_no_crash()
    {
        using var game = new SettingsTestGame();
        // A directory with the file's name makes writing there fail. The load ends in a save
        // attempt, whose error must be logged and not thrown.
        Directory.CreateDirectory(SavePath(game));

        SaveManager.Load();

        Assert.Contains("Unable to save data --> ", game.Log);
        Assert.True(Directory.Exists(SavePath(game)));
    }

    [Fact]
    public void Deleting_the_save_data_removes_the_game_file_and_its_backup_but_not_the_settings()
    {
        using var game = new SettingsTestGame();
        SaveManager.Save();
        // The second save creates the backup, so the deletion has both files to remove.
        SaveManager.Save();
        SaveManager.SaveSettings();

        SaveManager.DeleteSaveData();

        Assert.False(SaveManager.IsSaveDataExist);
        Assert.False(File.Exists(BackupPath(game)));
        Assert.True(File.Exists(game.SettingsPath));
    }
}
