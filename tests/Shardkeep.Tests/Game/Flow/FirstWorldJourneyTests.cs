using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Map;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

/// <summary>
/// A player's first world from a fresh data folder, through the real menus and keys: the map, the
/// chooser, five levels and their score panels, the second world unlocking on the map, then a
/// quit, and a new run on the same folder that finds everything kept.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class FirstWorldJourneyTests
{
    private const int FPS = WholeGame.FRAMES_PER_SECOND;
    private const int FIRST_WORLD_LEVELS = 5;
    private const int SECOND_WORLD = 1;

    private static ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    private static LevelManager Levels => LevelManager.Instance!;

    [Fact]
    public void The_first_world_played_to_its_end_is_kept_after_quitting_and_starting_again()
    {
        var data = GameTestHost.NewDataDirectory();
        try
        {
            int coins;
            List<string> slots;
            using (var game = new WholeGame(dataDirectory: data))
            {
                Assert.Equal(PlayableCharacter.Knight, GameManager.Instance!.PlayerInfo!.PlayableCharacter);
                // The developer switches: nothing can fall while the Knight earns a level, and a purse to carry home.
                GameManager.Instance.ToggleCheat();
                TouchItemStateController.Instance!.OnMoneyAddTapped();
                game.FightUntil(() => game.Hero.IsLevelingUp, 300 * FPS, "the Knight's first level-up");
                var panel = game.Hero.GaugeController!.statsPanelController!;
                game.StepUntil(() => panel.IsShowing, 5 * FPS, "the level-up panel");
                // Past the moment in which the panel ignores presses.
                game.Step((int)MathF.Ceiling(StatsPanelController.PICK_GUARD * FPS) + 1);
                game.Tap(Key.Enter);
                game.StepUntil(() => !game.Hero.IsLevelingUp, 3 * FPS, "an attribute raised");
                Assert.True(game.Hero.PlayerExpInfo.Level > 1);

                for (var level = 1; level <= FIRST_WORLD_LEVELS; level++)
                {
                    WinLevelAndContinue(game);
                    if (level < FIRST_WORLD_LEVELS)
                        game.StepUntil(() => Levels.LevelIndexInTheWorld == level && IsPlaying(), 10 * FPS, $"level {level + 1} in play");
                }

                game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.WorldMap, 5 * FPS, "the world map after the first world");
                var map = WorldMapController.Instance!;
                game.StepUntil(() => map.continueButton!.Interactable, 6 * FPS, "the second world unlocked on the map");
                Assert.True(map.isleControllerList[SECOND_WORLD].IsMarked);
                BuySwordsOnTheWay(game, map);
                game.Tap(Key.Enter);
                game.StepUntil(() => Levels.WorldIndex == SECOND_WORLD && IsPlaying(), 10 * FPS, "the second world's first level in play");

                coins = CurrencyManager.Instance!.Coins;
                slots = Slots();
                Quit(game);
            }

            using var again = new GameTestHost(dataDirectory: data);
            again.StepUntil(() => again.Scene == nameof(Level.Intro), 10, "the intro");
            Assert.False(Levels.worldList[SECOND_WORLD].isLocked);
            Assert.Equal(coins, CurrencyManager.Instance!.Coins);
            Assert.Equal(slots, Slots());
            var records = new List<HeroSaveDataInfo>();
            SaveManager.LoadCharacters([PlayableCharacter.Knight, PlayableCharacter.Ranger], records);
            Assert.True(records.Single(r => r.PlayableCharacter == PlayableCharacter.Knight).Level > 1);
            Assert.False(records.Single(r => r.PlayableCharacter == PlayableCharacter.Ranger).IsLocked);

            // And the map shows it: Start, then the second isle open to pick.
            again.Step(30);
            again.Input.TapKey(Key.Enter, again.Frame + 1);
            again.StepUntil(() => again.Scene == nameof(Level.MainMenu) && IsFadeOver(), 4 * FPS, "the main menu");
            again.Input.TapKey(Key.Enter, again.Frame + 1);
            again.StepUntil(() => Screens.GaugesStatus == GaugesStatus.WorldMap, 5, "the world map");
            again.Step();
            Assert.False(WorldMapController.Instance!.isleControllerList[SECOND_WORLD].IsLocked);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>From the map between worlds: over to its market, three swords bought with the keys, and back.</summary>
    private static void BuySwordsOnTheWay(WholeGame game, WorldMapController map)
    {
        game.Step(2);
        game.Tap(Key.Left);
        Assert.Same(map.marketButton, game.Game.Host.Ui.Focused);
        game.Tap(Key.Enter);
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.Market, 5, "the market");
        game.Step(2);
        game.Tap(Key.Enter);
        game.Tap(Key.Right);
        game.Tap(Key.Right);
        game.Tap(Key.Enter);
        game.Tap(Key.Escape);
        game.Tap(Key.Escape);
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.WorldMap, 5, "the map again");
        var swords = Assert.IsType<WeaponInventoryItem>(InventoryManager.Instance!.InventorySlots[0].InventoryItem);
        Assert.Equal((WeaponItemType.Sword, 3), (swords.weaponType, swords.quantity));
        game.Step(2);
        game.Tap(Key.Right);
        Assert.Same(map.continueButton, game.Game.Host.Ui.Focused);
    }

    private static bool IsPlaying() =>
        GameManager.Instance!.PlayerInfo?.PlayerController is { } hero && hero.IsInputEnabled.GetState() && Screens.GaugesStatus == GaugesStatus.InGame;

    /// <summary>The developer's level button saves the crystals; the score panel is hurried with a key and left with Enter.</summary>
    private static void WinLevelAndContinue(WholeGame game)
    {
        TouchItemStateController.Instance!.OnSkipLevel();
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.ScorePanel, 8 * FPS, "the score panel");
        var panel = Screens.ScorePanelController!;
        game.StepUntil(() =>
        {
            if (game.Frame % 10 == 0)
                game.Game.Input.TapKey(Key.Space, game.Frame + 1);
            return panel.IsSequenceFinished && panel.continueButton!.Interactable && game.Game.Host.Ui.Focused == panel.continueButton;
        }, 10 * FPS, "the score panel's continue");
        game.Step(2);
        game.Tap(Key.Enter);
    }

    /// <summary>The pause menu's way out to the main menu, then Escape there, and the run ends as the window's would.</summary>
    private static void Quit(WholeGame game)
    {
        // The world banner holds the menu back for its moment.
        game.StepUntil(() => !Screens.InGameMenuLocked, 3 * FPS, "the world banner gone");
        game.Tap(Key.Escape);
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.InGameMenu, 5, "the pause menu");
        game.Tap(Key.Down);
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        // The question offers No first: over to Yes.
        game.Tap(Key.Left);
        game.Tap(Key.Enter);
        game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu) && IsFadeOver(), 5 * FPS, "the main menu");
        game.Tap(Key.Escape);
        Assert.True(game.Game.Host.QuitRequested);
        game.Game.Host.Run();
    }

    private static List<string> Slots()
    {
        var slots = new List<string>();
        foreach (var slot in InventoryManager.Instance!.InventorySlots)
            slots.Add(slot.InventoryItem is { } item ? $"{item.GetType().Name} {item.quantity}" : "empty");
        return slots;
    }

    private static bool IsFadeOver() => Shardkeep.Game.Ui.Effects.FadeScreenEffectController.Instance!.CoverColor.A == 0f;
}
