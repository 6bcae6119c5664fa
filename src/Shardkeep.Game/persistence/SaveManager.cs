using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;

namespace Shardkeep.Game.Persistence;

/// <summary>
/// Keeps the player's state between runs in two tagged-values files in the data folder: the
/// settings (volumes, tutorial flag) and the game progress. Every write first copies the current
/// file to a backup; a load that fails restores the backup and tries once more, and tells the
/// player what happened. Nothing here throws: every error is logged under the operation's name.
/// </summary>
public static class SaveManager
{
    public const string SETTINGS_FILE_NAME = "Settings.dat";
    public const string SETTINGS_BACKUP_FILE_NAME = "Settings.bkp";
    public const string SAVE_FILE_NAME = "SaveData.dat";
    public const string SAVE_BACKUP_FILE_NAME = "SaveData.bkp";

    public const string VERSION_TAG = "Version";
    public const string SETTINGS_SAVE_TAG = "Settings";
    public const string MASTER_VOLUME_TAG = "Settings_MasterVolume";
    public const string SOUND_TRACK_VOLUME_TAG = "Settings_SoundTrackVolume";
    public const string SOUNDFX_VOLUME_TAG = "Settings_SoundFxVolume";
    public const string TUTORIAL_PLAYED_TAG = "Settings_TutorialPlayed";

    /// <summary>The screen-shake switch of the options; written after the other settings.</summary>
    public const string SCREEN_SHAKE_TAG = "Settings_ScreenShake";

    /// <summary>The on-screen buttons switch of the options; written last, so older files simply lack it.</summary>
    public const string TOUCH_CONTROLS_TAG = "Settings_TouchControls";

    /// <summary>
    /// Prefixes of the player's keys and pad buttons, one text tag of names per control
    /// ("Settings_Keys_Jump" = "Space Up W"); written after every older settings tag.
    /// </summary>
    public const string KEYS_TAG_PREFIX = "Settings_Keys_";
    public const string PAD_BUTTONS_TAG_PREFIX = "Settings_Pad_";
    public const string OBSERVED_VALUE_TAG = "Observed_Value";
    public const string TOTAL_SOUL_COUNT_TAG = "Observed_Value_TotalSoulCount";
    public const string TOTAL_KILLED_ENEMY_COUNT_TAG = "Observed_Value_TotalKilledEnemyCount";
    public const string TOTAL_SAVED_LIGHT_STONE_COUNT_TAG = "Observed_Value_TotalSavedLightStoneCount";
    public const string TOTAL_SPECIAL_POWER_USAGE_COUNT_TAG = "Observed_Value_TotalSpecialPowerUsageCount";
    public const string TOTAL_ENEMY_KILLED_USING_SPECIAL_POWER_TAG = "Observed_Value_TotalEnemyKilledUsingSpecialPower";
    public const string TOTAL_PLAYER_DEATH_COUNT_TAG = "Observed_Value_TotalPlayerDeathCount";
    public const string TOTAL_COLLECTED_PEACE_POT_COUNT_TAG = "Observed_Value_CollectedPeacePotCount";
    public const string COLLECTED_COINS_COUNT_TAG = "CollectedCoinCount";
    public const string INVENTORY_SLOT_TAG = "Inventory_Slot";
    public const string INVENTORY_SLOT_MAIN_TYPE_EXT = "MainType";
    public const string INVENTORY_SLOT_WEAPON_TYPE_EXT = "WeaponType";
    public const string INVENTORY_SLOT_WEAPON_ELEMENT_EXT = "WeaponElement";
    public const string INVENTORY_SLOT_ITEM_TYPE_EXT = "ItemType";
    public const string INVENTORY_SLOT_ITEM_QUANTITY_EXT = "Quantity";
    public const string WORLD_LOCKED_TAG = "WorldLocked";
    public const string CHARACTER_TAG = "Character";

    private const string SETTINGS_WHO = "settings";
    private const string GAME_WHO = "game";
    private const string GAME_RESTORED_ALERT = "Backed up save data has been restored.";
    private const string GAME_NOT_RESTORED_ALERT = "Save data couldn't be restored.";
    private const string GAME_SAVE_FAILED_MESSAGE = "Unable to save data!";
    private const string CHARACTER_RESTORED_ALERT = "Character data was corrupted!\n\nBacked-up save data has been restored.";
    private const string CHARACTER_NOT_RESTORED_ALERT = "Character data was corrupted!\n\nBacked-up save data couldn't be restored.";
    private const string CHARACTER_SAVE_FAILED_ALERT = "Failed to save character data!";

    /// <summary>Every tag this game writes to the settings file.</summary>
    private static readonly string[] SettingsTags =
        [VERSION_TAG, MASTER_VOLUME_TAG, SOUND_TRACK_VOLUME_TAG, SOUNDFX_VOLUME_TAG, TUTORIAL_PLAYED_TAG, SCREEN_SHAKE_TAG, TOUCH_CONTROLS_TAG];

    /// <summary>The files whose writes leave temporary files beside them.</summary>
    private static readonly string[] SaveFileNames = [SETTINGS_FILE_NAME, SETTINGS_BACKUP_FILE_NAME, SAVE_FILE_NAME, SAVE_BACKUP_FILE_NAME];
    private const float ALERT_DURATION = 2f;

    private const string SETTINGS_RESTORED_ALERT = "Settings data was corrupted!\n\nBacked-up settings have been restored.";
    private const string SETTINGS_NOT_RESTORED_ALERT = "Settings data was corrupted!\n\nBacked-up settings couldn't be restored.";
    private const string SETTINGS_SAVE_FAILED_ALERT = "Failed to save settings data!";

    /// <summary>The folder the save files live in; the game sets it when its host is created.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>Loads the settings file; if it is damaged, restores its backup and tries once more.</summary>
    public static void LoadSettings(Action? succeedAction = null, Action? failedAction = null)
    {
        if (!CanLoadSettings())
        {
            failedAction?.Invoke();
            return;
        }
        RemoveLeftoverTemporaryFiles();
        var result = LoadSettingsInternal();
        if (result == FileOperationResult.NoData)
            return;
        if (result == FileOperationResult.Succeed)
        {
            succeedAction?.Invoke();
            return;
        }

        Logger.LogError(nameof(LoadSettings), "Settings data could not be loaded; restoring the backed up settings data.");
        if (RestoreBackedUpSettingsSaveData() == FileOperationResult.Succeed && LoadSettingsInternal() == FileOperationResult.Succeed)
        {
            ShowAlert(SETTINGS_RESTORED_ALERT);
            succeedAction?.Invoke();
            return;
        }
        // Neither file can be read. A damaged one left in place would make every later write
        // refuse to build on it, so the settings could never be saved again.
        DeleteIfDamaged(GetSettingsSavePath(), SETTINGS_WHO, nameof(LoadSettings));
        DeleteIfDamaged(GetSettingsBackupPath(), SETTINGS_WHO, nameof(LoadSettings));
        ShowAlert(SETTINGS_NOT_RESTORED_ALERT);
        failedAction?.Invoke();
    }

    /// <summary>Backs up the settings file, then writes the volumes and the tutorial flag into it.</summary>
    public static bool SaveSettings()
    {
        SaveIndicatorController.Instance?.Show();
        try
        {
            var gameManager = RunningGameManager();
            var observer = RunningObserver();
            var path = GetSettingsSavePath();
            Directory.CreateDirectory(DataDirectory!);
            BackupSaveData(path, GetSettingsBackupPath(), SETTINGS_WHO);
            // Tags of other versions are kept, unless keeping them would take the file over the
            // size limit: then every later save would fail, and the player's own settings matter more.
            var writer = new TaggedValueWriter(path) { MayDropWhenFull = tag => Array.IndexOf(SettingsTags, tag) < 0 };
            writer.Write(VERSION_TAG, GameManager.GameVersion.ToString());
            writer.Write(MASTER_VOLUME_TAG, gameManager.MasterVolume);
            writer.Write(SOUND_TRACK_VOLUME_TAG, gameManager.SoundTrackVolume);
            writer.Write(SOUNDFX_VOLUME_TAG, gameManager.SfxVolume);
            writer.Write(TUTORIAL_PLAYED_TAG, observer.IsTutorialPlayed);
            writer.Write(SCREEN_SHAKE_TAG, gameManager.Host!.Rendering.ShakeEnabled);
            writer.Write(TOUCH_CONTROLS_TAG, Ui.Screens.TouchItemStateController.OnScreenButtonsEnabled);
            if (GameControls.Current is { } controls)
            {
                foreach (var control in controls.Controls)
                {
                    writer.Write(KEYS_TAG_PREFIX + control.Name, ControlBindings.KeysText(control));
                    writer.Write(PAD_BUTTONS_TAG_PREFIX + control.Name, ControlBindings.ButtonsText(control));
                }
            }
            writer.Commit();
            if (writer.DroppedTags.Count > 0)
                Logger.LogWarning(nameof(SaveSettings), $"Dropped {writer.DroppedTags.Count} unknown settings entries to keep the file within its size limit.");
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(SaveSettings), "Unable to save settings data! --> " + e);
            ShowAlert(SETTINGS_SAVE_FAILED_ALERT);
            return false;
        }
    }

    /// <summary>The game file exists.</summary>
    public static bool IsSaveDataExist => DataDirectory is not null && File.Exists(GetSavePath());

    /// <summary>
    /// Loads the game progress; if it is damaged, restores its backup and tries once more. With no
    /// game file, a backup left alone is brought back first; with neither, the current values are
    /// written at once so the file exists from the first start.
    /// </summary>
    public static void Load(Action? succeedAction = null, Action? failedAction = null)
    {
        if (DataDirectory is null || GameManager.Instance is null || GamePlayObserver.Instance is null)
        {
            Logger.LogError(nameof(Load), "Save data not loaded: the data folder or the game is not set up.");
            failedAction?.Invoke();
            return;
        }
        RemoveLeftoverTemporaryFiles();
        var result = LoadInternal();
        if (result == FileOperationResult.NoData && !File.Exists(GetSaveBackupPath()))
        {
            Save();
            succeedAction?.Invoke();
            return;
        }
        if (result == FileOperationResult.Succeed)
        {
            succeedAction?.Invoke();
            return;
        }

        Logger.LogError(nameof(Load), "Save data could not be loaded; restoring the backed up save data.");
        if (RestoreBackedUpGameSaveData() == FileOperationResult.Succeed && LoadInternal() == FileOperationResult.Succeed)
        {
            ShowAlert(GAME_RESTORED_ALERT);
            return;
        }
        // A file that breaks the format would make every later write refuse to build on it.
        DeleteIfDamaged(GetSavePath(), GAME_WHO, nameof(Load));
        DeleteIfDamaged(GetSaveBackupPath(), GAME_WHO, nameof(Load));
        ShowAlert(GAME_NOT_RESTORED_ALERT);
    }

    /// <summary>Backs up the game file, then writes the world locks, the lifetime totals, the coins and the slots.</summary>
    public static void Save()
    {
        SaveIndicatorController.Instance?.Show();
        try
        {
            var observer = RunningObserver();
            var path = GetSavePath();
            Directory.CreateDirectory(DataDirectory!);
            BackupSaveData(path, GetSaveBackupPath(), GAME_WHO);
            var writer = new TaggedValueWriter(path);
            writer.Write(VERSION_TAG, GameManager.GameVersion.ToString());
            if (LevelManager.Instance is { } levels)
            {
                for (var i = 1; i < levels.worldList.Count; i++)
                    writer.Write(WorldLockedTag(i), levels.worldList[i].isLocked);
            }
            writer.Write(TOTAL_SOUL_COUNT_TAG, observer.TotalSoulCount);
            writer.Write(TOTAL_KILLED_ENEMY_COUNT_TAG, observer.TotalKilledEnemyCount);
            writer.Write(TOTAL_SAVED_LIGHT_STONE_COUNT_TAG, observer.TotalSavedLightStoneCount);
            writer.Write(TOTAL_SPECIAL_POWER_USAGE_COUNT_TAG, observer.TotalSpecialPowerUsageCount);
            writer.Write(TOTAL_ENEMY_KILLED_USING_SPECIAL_POWER_TAG, observer.TotalEnemyKilledUsingSpecialPowerCount);
            writer.Write(TOTAL_PLAYER_DEATH_COUNT_TAG, observer.TotalPlayerDeathCount);
            writer.Write(TOTAL_COLLECTED_PEACE_POT_COUNT_TAG, observer.TotalCollectedPeacePotCount);
            if (Items.CurrencyManager.Instance is { } currency)
                writer.Write(COLLECTED_COINS_COUNT_TAG, currency.GetCoinsForSaveData());
            if (Items.InventoryManager.Instance is { } inventory)
            {
                foreach (var slot in inventory.InventorySlots)
                    WriteSlot(writer, slot);
            }
            writer.Commit();
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(Save), "Unable to save data --> " + e);
            Ui.Dialogs.OnScreenMessageController.Instance?.Show(GAME_SAVE_FAILED_MESSAGE, ALERT_DURATION, false);
        }
    }

    /// <summary>The seven lifetime totals the file holds; a tag it lacks keeps the value given.</summary>
    private static void ReadTotals(TaggedValueReader reader, LifetimeStatistics totals)
    {
        totals.TotalSoulCount = TryToRead(reader, totals.TotalSoulCount, TOTAL_SOUL_COUNT_TAG);
        totals.TotalKilledEnemyCount = TryToRead(reader, totals.TotalKilledEnemyCount, TOTAL_KILLED_ENEMY_COUNT_TAG);
        totals.TotalSavedLightStoneCount = TryToRead(reader, totals.TotalSavedLightStoneCount, TOTAL_SAVED_LIGHT_STONE_COUNT_TAG);
        totals.TotalSpecialPowerUsageCount = TryToRead(reader, totals.TotalSpecialPowerUsageCount, TOTAL_SPECIAL_POWER_USAGE_COUNT_TAG);
        totals.TotalEnemyKilledUsingSpecialPowerCount = TryToRead(reader, totals.TotalEnemyKilledUsingSpecialPowerCount, TOTAL_ENEMY_KILLED_USING_SPECIAL_POWER_TAG);
        totals.TotalPlayerDeathCount = TryToRead(reader, totals.TotalPlayerDeathCount, TOTAL_PLAYER_DEATH_COUNT_TAG);
        totals.TotalCollectedPeacePotCount = TryToRead(reader, totals.TotalCollectedPeacePotCount, TOTAL_COLLECTED_PEACE_POT_COUNT_TAG);
    }

    /// <summary>
    /// The lifetime totals, the coins and the open worlds as the game file holds them now; a value
    /// the file lacks (or a file that cannot be read) shows the running game's own.
    /// </summary>
    public static LifetimeStatistics ReadLifetimeStatistics()
    {
        var statistics = new LifetimeStatistics();
        var levels = LevelManager.Instance;
        var lockedWorlds = new bool[levels?.worldList.Count ?? 0];
        for (var i = 0; i < lockedWorlds.Length; i++)
            lockedWorlds[i] = i > 0 && levels!.worldList[i].isLocked;
        if (GamePlayObserver.Instance is { } observer)
            statistics.CopyTotalsFrom(observer);
        statistics.Coins = Items.CurrencyManager.Instance?.GetCoinsForSaveData() ?? 0;
        try
        {
            if (DataDirectory is not null && File.Exists(GetSavePath()))
            {
                var reader = OpenSaveFile(GetSavePath());
                for (var i = 1; i < lockedWorlds.Length; i++)
                    lockedWorlds[i] = TryToRead(reader, lockedWorlds[i], WorldLockedTag(i));
                ReadTotals(reader, statistics);
                statistics.Coins = TryToRead(reader, statistics.Coins, COLLECTED_COINS_COUNT_TAG);
            }
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(ReadLifetimeStatistics), "Unable to read the statistics! --> " + e);
        }
        statistics.WorldCount = lockedWorlds.Length;
        for (var i = 0; i < lockedWorlds.Length; i++)
        {
            if (!lockedWorlds[i])
                statistics.UnlockedWorldNumbers.Add(i + 1);
        }
        return statistics;
    }

    /// <summary>
    /// The hero records as the game file holds them, for a look from outside play: unlike
    /// <see cref="LoadCharacters"/> a damaged file is only reported (false), never restored.
    /// With no file every record has its defaults.
    /// </summary>
    public static bool PeekCharacters(PlayableCharacter[] playableCharacters, List<HeroSaveDataInfo> heroSaveDataInfoList)
    {
        if (DataDirectory is null || !File.Exists(GetSavePath()))
        {
            foreach (var hero in playableCharacters)
                heroSaveDataInfoList.Add(new HeroSaveDataInfo(hero));
            return true;
        }
        var countBefore = heroSaveDataInfoList.Count;
        if (LoadCharactersInternal(playableCharacters, heroSaveDataInfoList) == FileOperationResult.Succeed)
            return true;
        heroSaveDataInfoList.RemoveRange(countBefore, heroSaveDataInfoList.Count - countBefore);
        return false;
    }

    /// <summary>An empty slot only loses its main type: the rest of its tags stay and are ignored on load.</summary>
    private static void WriteSlot(TaggedValueWriter writer, Items.InventorySlot slot)
    {
        var prefix = SlotPrefix(slot.InventoryIndex);
        if (slot.InventoryItem is not { } item)
        {
            writer.Delete(SlotTag(prefix, INVENTORY_SLOT_MAIN_TYPE_EXT));
            return;
        }
        writer.Write(SlotTag(prefix, INVENTORY_SLOT_MAIN_TYPE_EXT), (byte)item.mainItemType);
        if (item is Items.WeaponInventoryItem weapon)
        {
            writer.Write(SlotTag(prefix, INVENTORY_SLOT_WEAPON_TYPE_EXT), (byte)weapon.weaponType);
            writer.Write(SlotTag(prefix, INVENTORY_SLOT_WEAPON_ELEMENT_EXT), (byte)weapon.weaponElement);
        }
        else if (item is Items.GenericInventoryItem generic)
        {
            writer.Write(SlotTag(prefix, INVENTORY_SLOT_ITEM_TYPE_EXT), (byte)generic.itemType);
        }
        writer.Write(SlotTag(prefix, INVENTORY_SLOT_ITEM_QUANTITY_EXT), item.Quantity);
    }

    /// <summary>One attempt at reading the game file; values read before an error stay applied.</summary>
    private static FileOperationResult LoadInternal()
    {
        try
        {
            var path = GetSavePath();
            if (!File.Exists(path))
                return FileOperationResult.NoData;
            var observer = RunningObserver();
            var reader = OpenSaveFile(path);
            if (LevelManager.Instance is { } levels)
            {
                for (var i = 1; i < levels.worldList.Count; i++)
                    levels.worldList[i].isLocked = TryToRead(reader, levels.worldList[i].isLocked, WorldLockedTag(i));
            }
            var totals = new LifetimeStatistics();
            totals.CopyTotalsFrom(observer);
            ReadTotals(reader, totals);
            totals.CopyTotalsTo(observer);
            if (Items.CurrencyManager.Instance is { } currency)
                currency.SetCoinFromSaveData(TryToRead(reader, currency.Coins, COLLECTED_COINS_COUNT_TAG));
            if (Items.InventoryManager.Instance is { } inventory)
            {
                foreach (var slot in inventory.InventorySlots)
                    ReadSlot(reader, inventory, slot);
            }
            return FileOperationResult.Succeed;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(LoadInternal), "Loading data failed --> " + e);
            return FileOperationResult.Failed;
        }
    }

    /// <summary>
    /// Fills a slot from the file. A quantity of 0 or less leaves it as it is; a main type or an
    /// item the catalogue does not know is damage.
    /// </summary>
    private static void ReadSlot(TaggedValueReader reader, Items.InventoryManager inventory, Items.InventorySlot slot)
    {
        var prefix = SlotPrefix(slot.InventoryIndex);
        var mainTypeTag = SlotTag(prefix, INVENTORY_SLOT_MAIN_TYPE_EXT);
        if (!reader.HasTag(mainTypeTag))
            return;
        var mainType = reader.ReadByte(mainTypeTag);
        var quantity = reader.ReadInt32(SlotTag(prefix, INVENTORY_SLOT_ITEM_QUANTITY_EXT));
        if (quantity <= 0)
            return;
        Items.InventoryItem? entry = null;
        if (mainType == (byte)Items.InventoryItemType.Weapon)
        {
            var weaponType = reader.ReadByte(SlotTag(prefix, INVENTORY_SLOT_WEAPON_TYPE_EXT));
            var element = reader.ReadByte(SlotTag(prefix, INVENTORY_SLOT_WEAPON_ELEMENT_EXT));
            foreach (var weapon in inventory.weaponList)
            {
                if ((byte)weapon.weaponType == weaponType && (byte)weapon.weaponElement == element)
                {
                    entry = weapon;
                    break;
                }
            }
        }
        else if (mainType == (byte)Items.InventoryItemType.Generic)
        {
            var itemType = reader.ReadByte(SlotTag(prefix, INVENTORY_SLOT_ITEM_TYPE_EXT));
            foreach (var generic in inventory.itemList)
            {
                if ((byte)generic.itemType == itemType)
                {
                    entry = generic;
                    break;
                }
            }
        }
        else
        {
            throw new InvalidDataException($"{prefix} has main type {mainType}");
        }
        if (entry is null)
            throw new InvalidDataException($"{prefix} holds an item the catalogue does not have");
        var item = entry.Copy();
        // A stack over its limit would never empty by the usual rules; it is cut to the limit.
        item.quantity = Math.Min(quantity, item.MaxQuantity);
        slot.InventoryItem = item;
    }

    /// <summary>Deletes the game file and then its backup; the settings stay.</summary>
    public static void DeleteSaveData()
    {
        try
        {
            File.Delete(GetSavePath());
            File.Delete(GetSaveBackupPath());
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(DeleteSaveData), "Unable to delete save data! --> " + e);
        }
    }

    /// <summary>
    /// Appends one record per hero asked for to <paramref name="heroSaveDataInfoList"/>. A damaged
    /// game file is replaced by its backup and read once more; the records of the failed attempt are
    /// dropped first, so the list never holds a hero twice.
    /// </summary>
    public static void LoadCharacters(PlayableCharacter[] playableCharacters, List<HeroSaveDataInfo> heroSaveDataInfoList, Action? succeedAction = null, Action? failedAction = null)
    {
        if (DataDirectory is null)
        {
            Logger.LogError("LoadCharacter", "Character data not loaded: no data folder is set.");
            failedAction?.Invoke();
            return;
        }
        var countBefore = heroSaveDataInfoList.Count;
        var result = LoadCharactersInternal(playableCharacters, heroSaveDataInfoList);
        if (result == FileOperationResult.NoData)
            return;
        if (result == FileOperationResult.Succeed)
        {
            succeedAction?.Invoke();
            return;
        }
        Logger.LogError("LoadCharacter", "Character data could not be loaded; restoring the backed up save data.");
        heroSaveDataInfoList.RemoveRange(countBefore, heroSaveDataInfoList.Count - countBefore);
        if (RestoreBackedUpGameSaveData() == FileOperationResult.Succeed && LoadCharactersInternal(playableCharacters, heroSaveDataInfoList) == FileOperationResult.Succeed)
        {
            ShowAlert(CHARACTER_RESTORED_ALERT);
            succeedAction?.Invoke();
            return;
        }
        heroSaveDataInfoList.RemoveRange(countBefore, heroSaveDataInfoList.Count - countBefore);
        ShowAlert(CHARACTER_NOT_RESTORED_ALERT);
        failedAction?.Invoke();
    }

    private static FileOperationResult LoadCharactersInternal(PlayableCharacter[] playableCharacters, List<HeroSaveDataInfo> heroSaveDataInfoList)
    {
        try
        {
            var path = GetSavePath();
            if (!File.Exists(path))
                return FileOperationResult.NoData;
            var reader = OpenSaveFile(path);
            foreach (var hero in playableCharacters)
            {
                var record = new HeroSaveDataInfo(hero);
                var prefix = HeroPrefix(hero);
                // The first hero is always free, whatever the file says.
                if (hero != PlayableCharacter.Knight)
                    record.IsLocked = TryToRead(reader, record.IsLocked, prefix + "IsLocked");
                if (!record.IsLocked && reader.HasTag(prefix + "Level") && reader.HasTag(prefix + "Damage")
                    && reader.HasTag(prefix + "Health") && reader.HasTag(prefix + "Magic") && reader.HasTag(prefix + "Speed"))
                {
                    record.Level = reader.ReadInt32(prefix + "Level");
                    record.Damage = reader.ReadInt32(prefix + "Damage");
                    record.Health = reader.ReadInt32(prefix + "Health");
                    record.Magic = reader.ReadInt32(prefix + "Magic");
                    record.Speed = reader.ReadInt32(prefix + "Speed");
                }
                heroSaveDataInfoList.Add(record);
            }
            return FileOperationResult.Succeed;
        }
        catch (Exception e)
        {
            Logger.LogError("LoadCharacterInternal", "Unable to load character data! --> " + e);
            return FileOperationResult.Failed;
        }
    }

    /// <summary>Writes the record of the hero in play: its level and its current attributes.</summary>
    public static bool SaveCurrentCharacter()
    {
        if (GameManager.Instance?.PlayerInfo is not { PlayerController: { } hero } info)
        {
            Logger.LogWarning(nameof(SaveCurrentCharacter), "No hero in play; no character data saved.");
            return false;
        }
        var attributes = hero.CharacterAttributes;
        var record = new HeroSaveDataInfo(info.PlayableCharacter)
        {
            IsLocked = false,
            Level = hero.PlayerExpInfo.Level,
            Damage = attributes.Damage,
            Health = attributes.Health,
            Magic = attributes.Magic,
            Speed = attributes.Speed,
        };
        return SaveCharacter(record);
    }

    /// <summary>Writes one hero's six tags; the rest of the game file is kept as it is.</summary>
    public static bool SaveCharacter(HeroSaveDataInfo heroSaveDataInfo)
    {
        SaveIndicatorController.Instance?.Show();
        try
        {
            var path = GetSavePath();
            Directory.CreateDirectory(DataDirectory!);
            BackupSaveData(path, GetSaveBackupPath(), GAME_WHO);
            var prefix = HeroPrefix(heroSaveDataInfo.PlayableCharacter);
            var writer = new TaggedValueWriter(path);
            // A file holding only hero records still needs the version to count as a save file.
            if (!File.Exists(path))
                writer.Write(VERSION_TAG, GameManager.GameVersion.ToString());
            writer.Write(prefix + "IsLocked", heroSaveDataInfo.IsLocked);
            writer.Write(prefix + "Level", heroSaveDataInfo.Level);
            writer.Write(prefix + "Damage", heroSaveDataInfo.Damage);
            writer.Write(prefix + "Health", heroSaveDataInfo.Health);
            writer.Write(prefix + "Magic", heroSaveDataInfo.Magic);
            writer.Write(prefix + "Speed", heroSaveDataInfo.Speed);
            writer.Commit();
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(SaveCharacter), "Unable to save character data! --> " + e);
            ShowAlert(CHARACTER_SAVE_FAILED_ALERT);
            return false;
        }
    }

    private static string WorldLockedTag(int worldIndex) => WORLD_LOCKED_TAG + "_" + worldIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string SlotPrefix(int slotIndex) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", INVENTORY_SLOT_TAG, slotIndex);

    private static string SlotTag(string prefix, string extension) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", prefix, extension);

    private static string HeroPrefix(PlayableCharacter hero) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_Info_", CHARACTER_TAG, (int)hero);

    private static FileOperationResult RestoreBackedUpGameSaveData() =>
        RestoreBackedUpSaveData(GetSavePath(), GetSaveBackupPath(), GAME_WHO);

    /// <summary>One attempt at reading the settings file into the game manager and the observer.</summary>
    private static FileOperationResult LoadSettingsInternal()
    {
        try
        {
            var path = GetSettingsSavePath();
            if (!File.Exists(path))
                return FileOperationResult.NoData;
            var gameManager = RunningGameManager();
            var observer = RunningObserver();
            var reader = OpenSaveFile(path);
            gameManager.MasterVolume = ReadVolume(reader, gameManager.MasterVolume, MASTER_VOLUME_TAG);
            gameManager.SoundTrackVolume = ReadVolume(reader, gameManager.SoundTrackVolume, SOUND_TRACK_VOLUME_TAG);
            gameManager.SfxVolume = ReadVolume(reader, gameManager.SfxVolume, SOUNDFX_VOLUME_TAG);
            observer.IsTutorialPlayed = TryToRead(reader, observer.IsTutorialPlayed, TUTORIAL_PLAYED_TAG);
            var rendering = gameManager.Host!.Rendering;
            rendering.ShakeEnabled = TryToRead(reader, rendering.ShakeEnabled, SCREEN_SHAKE_TAG);
            Ui.Screens.TouchItemStateController.OnScreenButtonsEnabled = TryToRead(reader, Ui.Screens.TouchItemStateController.OnScreenButtonsEnabled, TOUCH_CONTROLS_TAG);
            if (GameControls.Current is { } controls)
                ReadBindings(reader, controls);
            return FileOperationResult.Succeed;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(LoadSettingsInternal), "Unable to load settings data! --> " + e);
            return FileOperationResult.Failed;
        }
    }

    /// <summary>
    /// The player's keys and buttons. A tag that is missing, of another kind, empty or naming no key
    /// keeps that control's keys as they are; a set that would leave two controls used together on
    /// one key (a file edited by hand) is not used at all: every control goes back to its defaults.
    /// </summary>
    private static void ReadBindings(TaggedValueReader reader, ControlBindings controls)
    {
        foreach (var control in controls.Controls)
        {
            ReadBindingTag(reader, KEYS_TAG_PREFIX + control.Name, text => ControlBindings.TrySetKeysText(control, text));
            ReadBindingTag(reader, PAD_BUTTONS_TAG_PREFIX + control.Name, text => ControlBindings.TrySetButtonsText(control, text));
        }
        if (!controls.IsValid())
        {
            Logger.LogWarning(nameof(LoadSettingsInternal), "The stored keys and buttons clash; the default controls are used.");
            controls.ResetToDefaults();
        }
        controls.Apply();
    }

    private static void ReadBindingTag(TaggedValueReader reader, string tag, Func<string, bool> apply)
    {
        if (!reader.HasTag(tag))
            return;
        string text;
        try
        {
            text = reader.ReadText(tag);
        }
        catch (TaggedValueFormatException e)
        {
            Logger.LogWarning(nameof(LoadSettingsInternal), $"{tag} is not text ({e.Problem}); that control keeps its keys.");
            return;
        }
        if (!apply(text))
            Logger.LogWarning(nameof(LoadSettingsInternal), $"{tag} holds \"{text}\", which names no key or button; that control keeps its keys.");
    }

    /// <summary>
    /// Copies the file to its backup before a write. A damaged file is not copied: it would replace
    /// the last good backup. Failing here does not stop the write.
    /// </summary>
    private static bool BackupSaveData(string savePath, string backupPath, string whoIsCalled)
    {
        try
        {
            if (!File.Exists(savePath))
            {
                File.Delete(backupPath);
                return true;
            }
            OpenSaveFile(savePath);
            AtomicFile.Copy(savePath, backupPath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(BackupSaveData), string.Format("Unable to backup {0} save data! --> {1}", whoIsCalled, e));
            return false;
        }
    }

    /// <summary>
    /// Puts the backup in place of the file. The copy replaces the file in one step, so a failed
    /// copy does not leave the player with neither. The backup is read first: only one that is
    /// itself damaged is deleted. A good backup whose copy fails for another reason (a full disk,
    /// a read-only folder) is kept for the next start.
    /// </summary>
    private static FileOperationResult RestoreBackedUpSaveData(string savePath, string backupPath, string whoIsCalled)
    {
        if (!File.Exists(backupPath))
            return FileOperationResult.NoData;
        try
        {
            OpenSaveFile(backupPath);
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(RestoreBackedUpSaveData), string.Format("Unable to restore backed up {0} save data! --> {1}", whoIsCalled, e));
            return DeleteCorruptedBackup(backupPath, whoIsCalled);
        }
        try
        {
            AtomicFile.Copy(backupPath, savePath);
            return FileOperationResult.Succeed;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(RestoreBackedUpSaveData), string.Format("Unable to restore backed up {0} save data! --> {1}", whoIsCalled, e));
            return FileOperationResult.Failed;
        }
    }

    private static FileOperationResult DeleteCorruptedBackup(string backupPath, string whoIsCalled)
    {
        try
        {
            File.Delete(backupPath);
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(RestoreBackedUpSaveData), string.Format("Unable to delete corrupted backed up {0} save data! --> {1}", whoIsCalled, e));
        }
        return FileOperationResult.Failed;
    }

    private static FileOperationResult RestoreBackedUpSettingsSaveData() =>
        RestoreBackedUpSaveData(GetSettingsSavePath(), GetSettingsBackupPath(), SETTINGS_WHO);

    /// <summary>
    /// Opens a save file and checks it is one: every write puts the version first, so a file with
    /// no entry at all or without the version (emptied, truncated to nothing, someone else's) is
    /// damaged, like one that breaks the format or is not a regular file.
    /// </summary>
    private static TaggedValueReader OpenSaveFile(string path)
    {
        var reader = TaggedValueReader.Open(path);
        if (reader.Tags.Count == 0)
            throw new TaggedValueFormatException(path, 0, "the file holds no entry");
        if (!reader.HasTag(VERSION_TAG))
            throw new TaggedValueFormatException(path, 0, $"the file has no \"{VERSION_TAG}\" entry");
        return reader;
    }

    /// <summary>
    /// Deletes the temporary files of save writes that were cut off, before anything is read or
    /// written; a write still running in another copy of the game holds its file and is left alone.
    /// </summary>
    public static void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            var removed = AtomicFile.RemoveLeftovers(RequireDataDirectory(), SaveFileNames);
            if (removed > 0)
                Logger.Log(nameof(RemoveLeftoverTemporaryFiles), $"Removed {removed} temporary files left by interrupted saves.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning(nameof(RemoveLeftoverTemporaryFiles), "Unable to remove temporary save files! --> " + e.Message);
        }
    }

    /// <summary>The stored value when the open file has the tag, else <paramref name="currentValue"/>.</summary>
    private static T TryToRead<T>(TaggedValueReader reader, T currentValue, string tag) =>
        reader.HasTag(tag) ? reader.Read<T>(tag) : currentValue;

    /// <summary>A volume that is not a finite number would turn the mixer to NaN decibels: keep the current one.</summary>
    private static float ReadVolume(TaggedValueReader reader, float currentValue, string tag)
    {
        var value = TryToRead(reader, currentValue, tag);
        if (float.IsFinite(value))
            return value;
        Logger.LogWarning(nameof(LoadSettingsInternal), $"{tag} holds {value}; the volume stays at {currentValue}.");
        return currentValue;
    }

    private static string GetSavePath() => Path.Combine(RequireDataDirectory(), SAVE_FILE_NAME);

    private static string GetSaveBackupPath() => Path.Combine(RequireDataDirectory(), SAVE_BACKUP_FILE_NAME);

    private static string GetSettingsSavePath() => Path.Combine(RequireDataDirectory(), SETTINGS_FILE_NAME);

    private static string GetSettingsBackupPath() => Path.Combine(RequireDataDirectory(), SETTINGS_BACKUP_FILE_NAME);

    private static string RequireDataDirectory() =>
        DataDirectory ?? throw new InvalidOperationException("SaveManager.DataDirectory is not set: the game has no data folder to save in");

    private static GameManager RunningGameManager() =>
        GameManager.Instance ?? throw new InvalidOperationException("the game manager is not running");

    private static GamePlayObserver RunningObserver() =>
        GamePlayObserver.Instance ?? throw new InvalidOperationException("the gameplay observer is not running");

    /// <summary>
    /// A load without a data folder or without the objects it fills is a set-up fault, not damage:
    /// it must not start the restore, which would replace a good file with its older backup.
    /// </summary>
    private static bool CanLoadSettings()
    {
        var problem = DataDirectory is null ? "no data folder is set"
            : GameManager.Instance is null ? "the game manager is not running"
            : GamePlayObserver.Instance is null ? "the gameplay observer is not running"
            : null;
        if (problem is null)
            return true;
        Logger.LogError(nameof(LoadSettings), "Settings data not loaded: " + problem + ".");
        return false;
    }

    /// <summary>Deletes the file when it does not follow the tagged-values format; a readable file is kept.</summary>
    private static void DeleteIfDamaged(string path, string whoIsCalled, string operationName)
    {
        try
        {
            if (!File.Exists(path))
                return;
            try
            {
                OpenSaveFile(path);
                return;
            }
            catch (TaggedValueFormatException e)
            {
                Logger.LogWarning(operationName, $"Deleting damaged {whoIsCalled} save data: {e.Message}");
            }
            File.Delete(path);
        }
        catch (Exception e)
        {
            Logger.LogError(operationName, $"Unable to delete damaged {whoIsCalled} save data! --> {e}");
        }
    }

    private static void ShowAlert(string text) => OnScreenAlertController.Instance?.Show(text, ALERT_DURATION, null);
}
