/*
 * Checks how hero records are stored in and read back from the file that also holds the game
 * progress. A test creates a SettingsTestGame, brings the file into a known state through
 * SaveManager or by writing tags directly with Store, then calls LoadCharacters with a list of
 * heroes and compares the records it fills in. Store adds to what the file already holds, so the
 * tests using it call SaveManager.Save first. Where nothing may be written, the raw bytes before
 * and after are compared.
 */
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Persistence;

/// <summary>
/// SaveManager is static and the managers are reached through static instances, so these tests must
/// not run beside others that use them. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class HeroRecordTests
{
    private static string SavePath(SettingsTestGame game) => Path.Combine(game.Test.DataDirectory, SaveManager.SAVE_FILE_NAME);

    /// <summary>
    /// Tags are built from the hero's number in the enum, such as Character_2_Info_Level for number
    /// 2. A null lock writes no IsLocked tag at all, which is a different case from a stored false.
    /// </summary>
    private static void Store(SettingsTestGame game, PlayableCharacter hero, bool? isLocked, params (string Field, int Value)[] fields)
    {
        var prefix = $"Character_{(int)hero}_Info_";
        var writer = new TaggedValueWriter(SavePath(game));
        if (isLocked is { } locked)
            writer.Write(prefix + "IsLocked", locked);
        foreach (var (field, value) in fields)
            writer.Write(prefix + field, value);
        writer.Commit();
    }

    /// <summary>
    /// Speed has to stay last: the incomplete record is made by cutting off the final entry.
    /// </summary>
    private static readonly (string, int)[] AllFields = [("Level", 4), ("Damage", 8), ("Health", 7), ("Magic", 6), ("Speed", 9)];

    /// <summary>
    /// The Knight is free even with a stored lock, so his values count. The Ranger needs both an
    /// open lock and a complete record. The Wizard has no lock tag and is therefore locked, which
    /// makes his stored values void.
    /// </summary>
    public static TheoryData<PlayableCharacter, bool?, bool, bool, bool> Records => new()
    {
        // hero, stored lock, every field stored, expected lock, expected stored values
        { PlayableCharacter.Knight, true, true, false, true },
        { PlayableCharacter.Ranger, false, true, false, true },
        { PlayableCharacter.Ranger, true, true, true, false },
        { PlayableCharacter.Ranger, false, false, false, false },
        { PlayableCharacter.Wizard, null, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_loads_its_lock_and_its_values_only_when_unlocked_and_complete(PlayableCharacter hero, bool? storedLock, bool allFields, bool locked, bool storedValues)
    {
        using var game = new SettingsTestGame();
        SaveManager.Save();
        // The first four entries leave out Speed. One missing field must discard the other four
        // too, so Level is then 1 and not the stored 4.
        Store(game, hero, storedLock, allFields ? AllFields : AllFields[..4]);
        var records = new List<HeroSaveDataInfo>();

        SaveManager.LoadCharacters([hero], records);

        var record = Assert.Single(records);
        var defaults = new HeroSaveDataInfo(hero);
        Assert.Equal(locked, record.IsLocked);
        Assert.Equal(storedValues ? (4, 8, 7, 6, 9) : (1, defaults.Damage, defaults.Health, defaults.Magic, defaults.Speed),
            (record.Level, record.Damage, record.Health, record.Magic, record.Speed));
    }

    [Fact]
    public void A_hero_record_write_keeps_the_game_progress_and_the_other_heroes()
    {
        using var game = new SettingsTestGame();
        game.Observer.TotalSoulCount = 21;
        SaveManager.Save();
        // Gives the second hero write another hero's record that it could lose.
        Assert.True(SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Wizard) { IsLocked = false, Level = 2 }));

        Assert.True(SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Ranger) { IsLocked = false, Level = 6 }));

        var reader = TaggedValueReader.Open(SavePath(game));
        Assert.Equal(21, reader.ReadInt32(SaveManager.TOTAL_SOUL_COUNT_TAG));
        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Wizard, PlayableCharacter.Ranger], records);
        // Records come back in the order the heroes were asked for, so 2 is the Wizard's level and
        // 6 the Ranger's.
        Assert.Equal([2, 6], records.Select(r => r.Level));
    }

    [Fact]
    public void Unlocking_frees_a_locked_hero_once_at_level_one_and_never_resets_a_free_one()
    {
        using var game = new SettingsTestGame();
        SaveManager.Save();
        Store(game, PlayableCharacter.Ranger, true, AllFields);

        Assert.True(game.Manager.UnlockCharacter(PlayableCharacter.Ranger));
        Assert.False(game.Manager.UnlockCharacter(PlayableCharacter.Ranger));

        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Ranger], records);
        Assert.False(records[0].IsLocked);
        // The level 4 and speed 9 stored while the hero was locked are not taken over by the
        // unlock.
        Assert.Equal((1, PlayerCharacterAttributesSpeed(PlayableCharacter.Ranger)), (records[0].Level, records[0].Speed));

        Store(game, PlayableCharacter.Ranger, false, AllFields);
        // Three refused unlocks follow: a Ranger already free at level 4, the Knight who is free
        // anyway, and None. Equal bytes show that none of them touched the file.
        var before = File.ReadAllBytes(SavePath(game));
        Assert.False(game.Manager.UnlockCharacter(PlayableCharacter.Ranger));
        Assert.False(game.Manager.UnlockCharacter(PlayableCharacter.Knight));
        Assert.False(game.Manager.UnlockCharacter(PlayableCharacter.None));
        Assert.Equal(before, File.ReadAllBytes(SavePath(game)));
    }

    private static int PlayerCharacterAttributesSpeed(PlayableCharacter hero) => Shardkeep.Game.Heroes.PlayerCharacterAttributes.BaseAttributes(hero).Speed;

    [Fact]
    public void A_damaged_file_is_restored_for_the_hero_records_without_listing_a_hero_twice()
    {
        using var game = new SettingsTestGame();
        SaveManager.Save();
        Assert.True(SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Ranger) { IsLocked = false, Level = 3 }));
        // A save first copies the previous file to the backup, so this second one puts the
        // Ranger's level 3 there.
        SaveManager.Save();
        // The Wizard's level is stored as text: the read of its five values fails after the Ranger was listed.
        var writer = new TaggedValueWriter(SavePath(game));
        // The lock must be open, or the bad values would not be read at all.
        writer.Write("Character_2_Info_IsLocked", false);
        foreach (var (field, _) in AllFields)
            writer.Write("Character_2_Info_" + field, "x");
        writer.Commit();
        var records = new List<HeroSaveDataInfo>();

        SaveManager.LoadCharacters([PlayableCharacter.Ranger, PlayableCharacter.Wizard], records);

        // The Ranger was already listed when the first pass failed. Reading again from the backup
        // must not leave him in the list twice.
        Assert.Equal([PlayableCharacter.Ranger, PlayableCharacter.Wizard], records.Select(r => r.PlayableCharacter));
        // The backup has no Wizard record, so he loads as locked.
        Assert.Equal((3, true), (records[0].Level, records[1].IsLocked));
        Assert.Equal("Character data was corrupted!\n\nBacked-up save data has been restored.", game.Alert.Message);
    }

    [Fact]
    public void A_hero_record_written_before_any_game_file_makes_a_readable_one()
    {
        // No SaveManager.Save here: the hero write itself has to create a file that the loader
        // accepts.
        using var game = new SettingsTestGame();

        Assert.True(SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Warrior) { IsLocked = false, Level = 2 }));

        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Warrior], records);
        Assert.Equal((false, 2), (records[0].IsLocked, records[0].Level));
    }

    [Fact]
    public void Saving_the_hero_in_play_without_a_spawned_hero_writes_nothing()
    {
        using var game = new SettingsTestGame();
        SaveManager.Save();
        var before = File.ReadAllBytes(SavePath(game));

        // False means there was no hero to save, and the file must stay as it was byte for byte.
        Assert.False(SaveManager.SaveCurrentCharacter());

        Assert.Equal(before, File.ReadAllBytes(SavePath(game)));
    }
}
