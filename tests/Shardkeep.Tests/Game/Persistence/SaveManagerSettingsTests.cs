/*
 * Checks how settings are saved, loaded, backed up and recovered, and how leftover temporary files
 * are cleaned away. The private Load wraps SaveManager.LoadSettings and notes in calls which
 * callback ran, so a test can assert the outcome along with the live values, the alert and the
 * files. Files come either from SaveManager.SaveSettings, which keeps the previous file as the
 * backup, or from a TaggedValueWriter when a test needs content the game would not write. Such
 * files need a version tag, which VersionedWriter adds, since a file without one counts as
 * damaged. Damage builds the bad files, including special ones that must not make a read hang.
 */
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Persistence;

/// <summary>
/// The volumes, switches and SaveManager tested here are shared static state, so this class has to
/// take its turn with the others in the collection.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class SaveManagerSettingsTests
{
    private const string RestoredAlert = "Settings data was corrupted!\n\nBacked-up settings have been restored.";
    private const string NotRestoredAlert = "Settings data was corrupted!\n\nBacked-up settings couldn't be restored.";
    private static readonly byte[] Damaged = [0x7E, 0x01, 0x41, 0x0A, 0x00];

    /// <summary>
    /// xUnit creates a new instance for each test, so this starts empty. Comparing it with a
    /// one-entry list proves that exactly one callback ran, and only once.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>Every settings tag in the order written: the older ones, then each control's keys and pad buttons.</summary>
    private static string[] SettingsTagsInOrder() =>
    [
        "Version", "Settings_MasterVolume", "Settings_SoundTrackVolume", "Settings_SoundFxVolume", "Settings_TutorialPlayed", "Settings_ScreenShake", "Settings_TouchControls",
        .. GameControls.Current!.Controls.SelectMany(c => new[] { SaveManager.KEYS_TAG_PREFIX + c.Name, SaveManager.PAD_BUTTONS_TAG_PREFIX + c.Name }),
    ];

    [Fact]
    public void A_first_start_without_files_keeps_the_defaults_and_writes_nothing()
    {
        using var game = new SettingsTestGame();

        Load();

        // With no file there is nothing to load and nothing has failed, so neither callback is
        // called.
        Assert.Empty(calls);
        Assert.Equal(100f, game.Manager.MasterVolume, 3);
        Assert.False(game.Observer.IsTutorialPlayed);
        Assert.False(File.Exists(game.SettingsPath));
        Assert.False(File.Exists(game.BackupPath));
        Assert.Equal("", game.Alert.Message);
    }

    [Fact]
    public void Saved_settings_load_back_and_each_write_backs_up_the_previous_file()
    {
        using var game = new SettingsTestGame();
        game.Manager.MasterVolume = 30f;
        game.Manager.SoundTrackVolume = 55f;
        game.Manager.SfxVolume = 80f;
        game.Observer.IsTutorialPlayed = true;

        Assert.True(SaveManager.SaveSettings());

        Assert.True(game.Indicator.IsShowing);
        // The first write has no earlier file, so there is nothing to back up yet.
        Assert.False(File.Exists(game.BackupPath));
        Assert.DoesNotContain("Unable", game.Log);
        var reader = TaggedValueReader.Open(game.SettingsPath);
        Assert.Equal(SettingsTagsInOrder(), reader.Tags);
        Assert.Equal(GameManager.GameVersion.ToString(4), reader.ReadText("Version"));
        Assert.Equal(30f, reader.ReadSingle("Settings_MasterVolume"), 3);
        Assert.True(reader.ReadBoolean("Settings_TutorialPlayed"));

        // Kept as raw bytes, because the backup must be an exact copy of the previous file and not
        // a rewritten one.
        var firstFile = File.ReadAllBytes(game.SettingsPath);
        game.Manager.MasterVolume = 10f;
        game.Observer.IsTutorialPlayed = false;
        Assert.True(SaveManager.SaveSettings());
        Assert.Equal(firstFile, File.ReadAllBytes(game.BackupPath));

        // These three differ from the latest file, so 10, 80 and false after the load must have
        // been read from it. The tutorial flag also tells the latest file from the backup, which
        // holds true.
        game.Manager.MasterVolume = 99f;
        game.Manager.SfxVolume = 1f;
        game.Observer.IsTutorialPlayed = true;
        Load();

        Assert.Equal(["succeed"], calls);
        Assert.Equal(10f, game.Manager.MasterVolume, 3);
        Assert.Equal(55f, game.Manager.SoundTrackVolume, 3);
        Assert.Equal(80f, game.Manager.SfxVolume, 3);
        Assert.False(game.Observer.IsTutorialPlayed);
    }

    [Fact]
    public void A_tag_missing_from_the_file_keeps_the_current_value()
    {
        using var game = new SettingsTestGame();
        // The folder must exist before the test writes a file by itself.
        game.CreateFolder();
        var writer = VersionedWriter(game.SettingsPath);
        writer.Write(SaveManager.MASTER_VOLUME_TAG, 20f);
        writer.Commit();
        // 40 is set in memory and has no tag in the file. It must survive the load and not fall
        // back to the default of 100, which the untouched effects volume still shows.
        game.Manager.SoundTrackVolume = 40f;
        game.Observer.IsTutorialPlayed = true;

        Load();

        Assert.Equal(["succeed"], calls);
        Assert.Equal(20f, game.Manager.MasterVolume, 3);
        Assert.Equal(40f, game.Manager.SoundTrackVolume, 3);
        Assert.Equal(100f, game.Manager.SfxVolume, 3);
        Assert.True(game.Observer.IsTutorialPlayed);
    }

    /// <summary>
    /// The null case has no tag for the switch in its file, and must load successfully with the
    /// buttons off.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(null, false)]
    public void The_on_screen_buttons_switch_is_saved_and_a_file_from_before_it_leaves_them_off(bool? stored, bool expected)
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        var writer = VersionedWriter(game.SettingsPath);
        // Loaded together with the switch under test, so the shake assertion shows that the
        // neighbouring switch is applied from the same file.
        writer.Write(SaveManager.SCREEN_SHAKE_TAG, false);
        if (stored is { } value)
        {
            writer.Write(SaveManager.TOUCH_CONTROLS_TAG, value);
            // The loaded value has to replace the one in force.
            TouchItemStateController.OnScreenButtonsEnabled = !value;
        }
        writer.Commit();

        Load();

        Assert.Equal(["succeed"], calls);
        Assert.Equal(expected, TouchItemStateController.OnScreenButtonsEnabled);
        Assert.False(game.Test.Host.Rendering.ShakeEnabled);

        // Written back after the other switches and before the controls, with the value in force.
        Assert.True(SaveManager.SaveSettings());
        var reader = TaggedValueReader.Open(game.SettingsPath);
        // The file began with only a few tags. One save fills in the rest and puts them in the
        // fixed order.
        Assert.Equal(SettingsTagsInOrder(), reader.Tags);
        Assert.Equal(expected, reader.ReadBoolean(SaveManager.TOUCH_CONTROLS_TAG));
    }

    [Fact]
    public void A_damaged_settings_file_with_a_good_backup_is_restored_and_the_player_told()
    {
        using var game = new SettingsTestGame();
        // Three different volumes show where the result comes from: 20 is in the backup, 60 was in
        // the file now damaged, and 90 is only in memory.
        game.Manager.MasterVolume = 20f;
        SaveManager.SaveSettings();
        game.Manager.MasterVolume = 60f;
        SaveManager.SaveSettings();
        File.WriteAllBytes(game.SettingsPath, Damaged);
        game.Manager.MasterVolume = 90f;

        Load();

        Assert.Equal(["succeed"], calls);
        Assert.Equal(20f, game.Manager.MasterVolume, 3);
        Assert.Equal(RestoredAlert, game.Alert.Message);
        // The restore also repairs the file on disk, so the next start does not meet the same
        // damage.
        Assert.Equal(File.ReadAllBytes(game.BackupPath), File.ReadAllBytes(game.SettingsPath));
    }

    /// <summary>
    /// Null means no backup at all. The other two are backups that exist but cannot be read, one by
    /// its format and one because reading it would never end.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("format")]
    [InlineData("device")]
    public void A_damaged_settings_file_without_a_usable_backup_keeps_the_values_and_clears_the_damage(string? backupDamage)
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        File.WriteAllBytes(game.SettingsPath, Damaged);
        if (backupDamage is not null)
            Damage(game.BackupPath, backupDamage);
        game.Manager.MasterVolume = 90f;
        game.Observer.IsTutorialPlayed = true;

        Load();

        Assert.Equal(["failed"], calls);
        Assert.Equal(NotRestoredAlert, game.Alert.Message);
        // Nothing could be read from either file, so the values in memory stay in force.
        Assert.Equal(90f, game.Manager.MasterVolume, 3);
        Assert.True(game.Observer.IsTutorialPlayed);
        // A bad backup is removed too, so it cannot be tried again.
        Assert.False(File.Exists(game.BackupPath));
        // Left in place, the damage would make every later settings write fail.
        Assert.False(File.Exists(game.SettingsPath));
        Assert.True(SaveManager.SaveSettings());
    }

    [Fact]
    public void Values_read_before_a_bad_entry_stay_applied_and_a_readable_file_is_kept()
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        var writer = VersionedWriter(game.SettingsPath);
        writer.Write(SaveManager.MASTER_VOLUME_TAG, 20f);
        // An int where the volume is read as a float. The file itself is well formed, so only this
        // entry fails, after the master volume of 20 has been applied.
        writer.Write(SaveManager.SOUND_TRACK_VOLUME_TAG, 5);
        writer.Commit();
        game.Manager.SoundTrackVolume = 40f;

        Load();

        Assert.Equal(["failed"], calls);
        Assert.Equal(20f, game.Manager.MasterVolume, 3);
        Assert.Equal(40f, game.Manager.SoundTrackVolume, 3);
        Assert.Contains("LoadSettingsInternal: Unable to load settings data! --> ", game.Log);
        // Unlike an unreadable file, this one does not block later writes and is not deleted. The
        // next save replaces the bad entry with the current 40.
        Assert.True(File.Exists(game.SettingsPath));
        Assert.True(SaveManager.SaveSettings());
        Assert.Equal(40f, TaggedValueReader.Open(game.SettingsPath).ReadSingle(SaveManager.SOUND_TRACK_VOLUME_TAG), 3);
    }

    [Fact]
    public void A_write_over_a_damaged_file_fails_clearly_and_keeps_the_good_backup()
    {
        using var game = new SettingsTestGame();
        // The first save makes the file and the second makes its backup, which is the good copy to
        // protect.
        SaveManager.SaveSettings();
        SaveManager.SaveSettings();
        var backup = File.ReadAllBytes(game.BackupPath);
        File.WriteAllBytes(game.SettingsPath, Damaged);

        // Backing up comes before writing. When the current file cannot be read, the backup step
        // fails and the save stops there, so neither file changes.
        Assert.False(SaveManager.SaveSettings());

        Assert.Equal("Failed to save settings data!", game.Alert.Message);
        Assert.Contains("BackupSaveData: Unable to backup settings save data! --> ", game.Log);
        Assert.Contains("SaveSettings: Unable to save settings data! --> ", game.Log);
        Assert.Equal(Damaged, File.ReadAllBytes(game.SettingsPath));
        Assert.Equal(backup, File.ReadAllBytes(game.BackupPath));
    }

    /// <summary>The ways a settings file can be damaged (see <see cref="Damage"/>).</summary>
    public static TheoryData<string> Damages => new() { "format", "empty", "no version", "no entry but a version elsewhere", "pipe", "device" };

    /// <summary>
    /// The path is cleared first, since a pipe or a link can only be created where nothing exists.
    /// This also means the file need not be there beforehand.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        File.Delete(path);
        switch (damage)
        {
            case "format":
                File.WriteAllBytes(path, Damaged);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            // A readable file with a valid volume still counts as damaged when the version tag is
            // missing.
            case "no version":
                var writer = new TaggedValueWriter(path);
                writer.Write(SaveManager.MASTER_VOLUME_TAG, 5f);
                writer.Commit();
                break;
            // The tag merely ends in "Version". The check has to look for the exact tag and not
            // for that text somewhere in the file.
            case "no entry but a version elsewhere":
                var other = new TaggedValueWriter(path);
                other.Write("Some_Other_Version", "1.0");
                other.Commit();
                break;
            case "pipe" when OperatingSystem.IsWindows():
                // No named pipes in the file system there: the damage the format check sees instead.
                File.WriteAllBytes(path, Damaged);
                break;
            case "pipe":
                MakeFifo(path);
                break;
            // There is no /dev/zero on Windows, so this case also falls back to bad bytes.
            case "device" when OperatingSystem.IsWindows():
                File.WriteAllBytes(path, Damaged);
                break;
            case "device":
                // Measures 0 bytes and reads for ever.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // The pipe exists only once mkfifo has finished. Checking the exit code makes a failed
        // setup show up here and not as a puzzling load result.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_settings_file_is_replaced_by_its_backup_and_the_player_told(string damage)
    {
        using var game = new SettingsTestGame();
        game.Manager.MasterVolume = 20f;
        SaveManager.SaveSettings();
        // After the second save the backup holds 20 and the main file 60. The 90 set later is in
        // no file.
        game.Manager.MasterVolume = 60f;
        SaveManager.SaveSettings();
        var goodBackup = File.ReadAllBytes(game.BackupPath);
        Damage(game.SettingsPath, damage);
        game.Manager.MasterVolume = 90f;

        Load();

        Assert.Equal(["succeed"], calls);
        Assert.Equal(RestoredAlert, game.Alert.Message);
        Assert.Equal(20f, game.Manager.MasterVolume, 3);
        Assert.Equal(goodBackup, File.ReadAllBytes(game.SettingsPath));
        // The restore reads the backup and leaves it unchanged, so both files end up identical.
        Assert.Equal(goodBackup, File.ReadAllBytes(game.BackupPath));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_settings_file_without_a_backup_is_cleared_so_the_next_save_works(string damage)
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        Damage(game.SettingsPath, damage);
        game.Manager.MasterVolume = 90f;

        Load();

        Assert.Equal(["failed"], calls);
        Assert.Equal(NotRestoredAlert, game.Alert.Message);
        Assert.Equal(90f, game.Manager.MasterVolume, 3);
        // The damage must be out of the way by now, as a save over an unreadable file is refused.
        // The 90 kept in memory is what gets written.
        Assert.True(SaveManager.SaveSettings());
        Assert.Equal(90f, TaggedValueReader.Open(game.SettingsPath).ReadSingle(SaveManager.MASTER_VOLUME_TAG), 3);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_settings_file_is_never_copied_over_the_backup(string damage)
    {
        using var game = new SettingsTestGame();
        SaveManager.SaveSettings();
        SaveManager.SaveSettings();
        var goodBackup = File.ReadAllBytes(game.BackupPath);
        Damage(game.SettingsPath, damage);

        // Saves without loading first, so nothing has cleared the damage. The backup step must
        // notice it by itself, for the pipe and the device without hanging.
        SaveManager.SaveSettings();

        Assert.Contains("BackupSaveData: Unable to backup settings save data! --> ", game.Log);
        Assert.Equal(goodBackup, File.ReadAllBytes(game.BackupPath));
    }

    [Fact]
    public void A_file_near_the_size_limit_drops_the_entries_this_game_does_not_know_rather_than_never_saving_again()
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        // A version and foreign entries up to just under the limit, but none of this game's settings yet.
        var writer = VersionedWriter(game.SettingsPath);
        // The 64 bytes below the limit for one text keep each entry acceptable to the writer, so
        // that it takes sixteen of them to fill most of the file.
        var text = new string('x', TaggedValueFormat.MaxTextBytes - 64);
        for (var i = 0; i < 16; i++)
            writer.Write("Foreign_" + i, text);
        writer.Commit();
        // The filler can only be sized once the first sixteen entries are on disk. It takes the
        // remaining space less 64 bytes, which leaves room for its own tag and header. The file
        // then ends at MaxFileBytes - 64 plus that overhead, within the range asserted below.
        var size = new FileInfo(game.SettingsPath).Length;
        writer = new TaggedValueWriter(game.SettingsPath);
        writer.Write("Foreign_Filler", new string('y', (int)(TaggedValueFormat.MaxFileBytes - size) - 64));
        writer.Commit();
        Assert.InRange(new FileInfo(game.SettingsPath).Length, TaggedValueFormat.MaxFileBytes - 100, TaggedValueFormat.MaxFileBytes);
        Load();
        game.Manager.MasterVolume = 33f;

        Assert.True(SaveManager.SaveSettings());
        // The second save has to back up the file written by the first, so it shows that saving
        // keeps working and did not succeed just once.
        Assert.True(SaveManager.SaveSettings());

        var reader = TaggedValueReader.Open(game.SettingsPath);
        Assert.Equal(SettingsTagsInOrder(), reader.Tags);
        Assert.Equal(33f, reader.ReadSingle(SaveManager.MASTER_VOLUME_TAG), 3);
        // Sixteen numbered entries and the filler make 17. The version tag is one of the game's
        // own and is not counted.
        Assert.Contains("Dropped 17 unknown settings entries", game.Log);
    }

    [Fact]
    public void The_start_removes_the_temporary_files_of_cut_off_saves_and_nothing_else()
    {
        using var game = new SettingsTestGame();
        game.CreateFolder();
        var folder = game.Test.DataDirectory;
        var stale = new List<string>();
        // The settings name appears twice, so that more than one leftover of the same target has
        // to be removed.
        foreach (var name in (string[])[SaveManager.SETTINGS_FILE_NAME, SaveManager.SETTINGS_BACKUP_FILE_NAME, SaveManager.SAVE_FILE_NAME, SaveManager.SETTINGS_FILE_NAME])
        {
            var path = AtomicFile.TemporaryPathFor(Path.Combine(folder, name));
            File.WriteAllBytes(path, Damaged);
            stale.Add(path);
        }
        // Each path misses the pattern in one respect: an unknown target file, a middle part that
        // is not a write's id, no leading dot, and a correct name in a subfolder, which the
        // cleaning must not enter.
        var kept = new List<string>
        {
            Path.Combine(folder, ".Other.dat." + Guid.NewGuid().ToString("N") + ".tmp"),
            Path.Combine(folder, ".Settings.dat.not-a-write.tmp"),
            Path.Combine(folder, "Settings.dat." + Guid.NewGuid().ToString("N") + ".tmp"),
            Path.Combine(folder, "screenshots", Path.GetFileName(AtomicFile.TemporaryPathFor(game.SettingsPath))),
        };
        Directory.CreateDirectory(Path.Combine(folder, "screenshots"));
        foreach (var path in kept)
            File.WriteAllBytes(path, Damaged);
        // A write still running (in another copy of the game) holds its file open.
        var running = AtomicFile.TemporaryPathFor(game.SettingsPath);
        // Stays open until the method ends, so the file is still held while the assertions run.
        using var open = AtomicFile.CreateTemporary(running);
        kept.Add(running);

        Load();

        // The path is passed as the failure message, so a failing case names the file concerned.
        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
    }

    /// <summary>
    /// A valid name is a dot, a known file name, a dot, 32 lowercase hex digits and .tmp. The
    /// refused ones have capitals, 31 digits, another ending, the leading dot moved to the end so
    /// that the length still fits, an unknown file name, or an underscore as separator.
    /// </summary>
    [Theory]
    [InlineData(".Settings.dat.0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData(".SaveData.bkp.0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData(".Settings.dat.0123456789ABCDEF0123456789abcdef.tmp", false)]
    [InlineData(".Settings.dat.0123456789abcdef0123456789abcde.tmp", false)]
    [InlineData(".Settings.dat.0123456789abcdef0123456789abcdef.bak", false)]
    [InlineData("Settings.dat.0123456789abcdef0123456789abcdef.tmp.", false)]
    [InlineData(".Other.dat.0123456789abcdef0123456789abcdef.tmp", false)]
    [InlineData(".Settings.dat_0123456789abcdef0123456789abcdef.tmp", false)]
    public void Only_the_names_our_writes_give_count_as_our_temporary_files(string name, bool ours)
    {
        // Only the two names given here count as known, which is why .Other.dat is refused
        // although its shape is right.
        Assert.Equal(ours, AtomicFile.IsTemporaryNameOf(name, [SaveManager.SETTINGS_FILE_NAME, SaveManager.SAVE_BACKUP_FILE_NAME]));
    }

    /// <summary>
    /// Nothing reaches the disk until the caller has added its entries and called Commit.
    /// </summary>
    private static TaggedValueWriter VersionedWriter(string path)
    {
        var writer = new TaggedValueWriter(path);
        writer.Write(SaveManager.VERSION_TAG, GameManager.GameVersion.ToString());
        return writer;
    }

    /// <summary>
    /// Leaves the outcome in calls, and exceptions from LoadSettings are not caught, so they would
    /// fail the test.
    /// </summary>
    private void Load() => SaveManager.LoadSettings(() => calls.Add("succeed"), () => calls.Add("failed"));
}
