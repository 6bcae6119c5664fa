/*
 * Checks that the statistics screen shows the saved game file, reads it again at each opening and
 * can be left by key, pad or mouse. Every test starts at the main menu and enters through the menu
 * entry as a player would. Contents are prepared by setting the live managers and saving, or by
 * saving a hero's record directly; the label texts are then compared. Changing live values after
 * the save is what tells the file apart from the running game.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.Ui.Statistics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Statistics;

[Collection(GameHostCollection.Name)]
public sealed class StatisticsScreenTests : IDisposable
{
    private readonly GameTestHost game = new(nameof(Level.MainMenu));

    public StatisticsScreenTests()
    {
        // The frames must run first, since the observer used below belongs to the started game.
        game.Step(2);
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
    }

    public void Dispose() => game.Dispose();

    private static ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    private static StatisticsController Statistics => Screens.statistics!.GetComponent<StatisticsController>()!;

    private void Tap(Key key)
    {
        game.Input.TapKey(key, game.Frame + 1);
        game.Step(2);
    }

    /// <summary>From the main menu, as a player: down to the entry, then Enter.</summary>
    private void OpenFromMainMenu()
    {
        var menu = MenuController.Instance!;
        // The item count bounds the search, so a missing entry cannot loop forever; Enter then
        // opens something else and the status check fails. The compared text includes the size
        // tag.
        for (var i = 0; i < menu.itemList.Count && menu.FocusedItem!.text.Text != "<size=16>Statistics</size>"; i++)
            Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal(GaugesStatus.Statistics, Screens.GaugesStatus);
    }

    private static string Text(UiLabel? label) => label!.Text;

    /// <summary>
    /// Single throws if a hero has no row or more than one, so each lookup also checks that the
    /// rows are unique.
    /// </summary>
    private static StatisticsHeroRow Row(PlayableCharacter hero) => Statistics.heroRows.Single(r => r.playableCharacter == hero);

    [Fact]
    public void The_screen_shows_what_the_game_file_holds_not_the_running_values()
    {
        var observer = GamePlayObserver.Instance!;
        observer.TotalSoulCount = 1234;
        observer.TotalKilledEnemyCount = 321;
        observer.TotalEnemyKilledUsingSpecialPowerCount = 45;
        observer.TotalSavedLightStoneCount = 17;
        observer.TotalSpecialPowerUsageCount = 12;
        observer.TotalPlayerDeathCount = 6;
        observer.TotalCollectedPeacePotCount = 3;
        CurrencyManager.Instance!.SetCoinFromSaveData(150000);
        // Two worlds unlocked besides the first give the "3 / 5" expected below. World 2 in the
        // list is locked again after saving, so live values would give "2 / 5".
        LevelManager.Instance!.worldList[1].isLocked = false;
        LevelManager.Instance.worldList[2].isLocked = false;
        SaveManager.Save();
        SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Ranger) { IsLocked = false, Level = 7, Damage = 8, Health = 3, Magic = 1, Speed = 9 });
        // A locked hero's stored level and attributes are not its record's.
        SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Wizard) { IsLocked = true, Level = 9, Damage = 20, Health = 20, Magic = 20, Speed = 20 });
        // What the game holds now differs from the file, which is what the screen must show.
        observer.TotalSoulCount = 1;
        observer.TotalPlayerDeathCount = 99;
        LevelManager.Instance.worldList[2].isLocked = true;

        OpenFromMainMenu();

        var s = Statistics;
        Assert.Equal(
            ["1234", "321", "45", "17", "12", "6", "3", "150000", "3 / 5"],
            new[] { s.soulsText, s.killsText, s.powerKillsText, s.savedCrystalsText, s.powersUsedText, s.deathsText, s.peacePotsText, s.coinsText, s.worldsText }.Select(Text));
        Assert.Equal(["Level 1", "Level 7", "Locked", "Locked", "Locked"], StatisticsController.Heroes.Select(h => Text(Row(h).stateText)));
        var ranger = Row(PlayableCharacter.Ranger);
        // Damage, health and speed differ from each other and from magic, so two swapped labels
        // would fail.
        Assert.Equal(["8", "3", "1", "9"], new[] { ranger.damageText, ranger.healthText, ranger.magicText, ranger.speedText }.Select(Text));
        var wizard = Row(PlayableCharacter.Wizard);
        // None of the stored 20s may appear; a locked hero shows 1, 2, 9, 1 instead.
        Assert.Equal(["1", "2", "9", "1"], new[] { wizard.damageText, wizard.healthText, wizard.magicText, wizard.speedText }.Select(Text));
        Assert.Equal(s.lockedPortraitColor, wizard.portraitImage!.Color);
    }

    [Fact]
    public void Each_showing_reads_the_file_again()
    {
        OpenFromMainMenu();
        Assert.Equal("Locked", Text(Row(PlayableCharacter.Warrior).stateText));
        Tap(Key.Escape);

        // The record changes while the screen is closed, so a screen that kept its first reading
        // would still say "Locked".
        SaveManager.SaveCharacter(new HeroSaveDataInfo(PlayableCharacter.Warrior) { IsLocked = false, Level = 3 });
        OpenFromMainMenu();

        Assert.Equal("Level 3", Text(Row(PlayableCharacter.Warrior).stateText));
    }

    public enum Leave { EscapeKey, PadB, ClickBack }

    [Theory]
    [InlineData(Leave.EscapeKey)]
    [InlineData(Leave.PadB)]
    [InlineData(Leave.ClickBack)]
    public void Back_returns_to_the_main_menu(Leave leave)
    {
        OpenFromMainMenu();
        switch (leave)
        {
            case Leave.EscapeKey:
                Tap(Key.Escape);
                break;
            case Leave.PadB:
                // The button is down for one frame and up again in the second.
                game.Input.HoldButton(GamepadButton.East, game.Frame + 1, game.Frame + 1);
                game.Step(2);
                break;
            case Leave.ClickBack:
                var rect = Statistics.backButton!.Rect;
                var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                // Hover, press and release take a frame each; the fourth step leaves one more
                // frame before the checks.
                game.Input.MoveMouse(point, game.Frame + 1, game.Frame + 1).HoldMouse(point, game.Frame + 2, game.Frame + 2).MoveMouse(point, game.Frame + 3, game.Frame + 3);
                game.Step(4);
                break;
        }

        // Both are checked because the status could change while the screen's object stayed
        // active.
        Assert.Equal(GaugesStatus.MainMenu, Screens.GaugesStatus);
        Assert.False(Screens.statistics!.ActiveSelf);
    }
}
