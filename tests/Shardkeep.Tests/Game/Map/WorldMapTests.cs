/*
 * Plays the world map with simulated key presses, one frame at a time, and checks isles, buttons,
 * input state and the save file. MainMenu brings up a settled menu; EnterSecondWorld then puts the
 * game where it stands after the first world is won, with the map open. Map, Screens and Levels
 * are static instances that the tests share with the running game, so lock states have to be set
 * before the map opens. Timed steps are checked just before and just after they are due.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Map;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Map;

[Collection(GameHostCollection.Name)]
public sealed class WorldMapTests
{
    /// <summary>
    /// Converts seconds to frames and so must equal the host's frame rate; otherwise the timing
    /// windows below miss their events.
    /// </summary>
    private const int FPS = 30;
    /// <summary>
    /// Counts from 0, like worldList and isleControllerList.
    /// </summary>
    private const int SECOND_WORLD = 1;

    /// <summary>
    /// Reads the instance on each use, so it is valid only once the scene has created the
    /// controller.
    /// </summary>
    private static WorldMapController Map => WorldMapController.Instance!;
    private static ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    private static LevelManager Levels => LevelManager.Instance!;

    /// <summary>The main menu, settled after its fade-in; with a stand-in market screen when asked.</summary>
    private static GameTestHost MainMenu(bool withMarket = false)
    {
        var game = new GameTestHost(nameof(Level.MainMenu));
        // Waits until the cover is fully transparent, so the menu's own fade cannot overlap the
        // fades the tests time.
        game.StepUntil(() => MainMenuController.Instance is not null && FadeScreenEffectController.Instance!.CoverColor.A == 0f, 90, "the main menu");
        if (withMarket)
        {
            var market = new SceneObject("StandInMarket");
            game.Host.Graph.Add(market);
            // Starts inactive, like a screen that has not been opened yet.
            market.SetActive(false);
            Screens.market = market;
        }
        return game;
    }

    /// <summary>As after the first world's last level and its score panel: the next world entered, the screen dark, the map.</summary>
    private static void EnterSecondWorld(GameTestHost game)
    {
        string? noForcedScene = null;
        Levels.NewGame(ref noForcedScene);
        // Jumps to the last level of the first world, so the next GotoNextLevel crosses into the
        // second one and raises IsWorldChanged.
        Levels.SetLevelMaxLevelIndexForDebug();
        Assert.True(Levels.GotoNextLevel());
        // A duration of 0 makes the screen dark at once. The map then starts from black, and its
        // fade-in is part of the timing.
        FadeScreenEffectController.Instance!.FadeOutScreen(null, 0f);
        Screens.GaugesStatus = GaugesStatus.WorldMap;
        game.Step();
    }

    /// <summary>
    /// Reads the file on disk, not the worlds in memory, so it shows that the unlock was really
    /// saved.
    /// </summary>
    private static bool SavedAsLocked(GameTestHost game, int world) =>
        TaggedValueReader.Open(Path.Combine(game.DataDirectory, SaveManager.SAVE_FILE_NAME)).ReadBoolean("WorldLocked_" + world);

    private static WorldMapIsleController SecondIsle => Map.isleControllerList[SECOND_WORLD];

    [Fact]
    public void Entering_a_new_world_unlocks_its_isle_after_a_second_saves_it_and_wakes_continue_two_seconds_later()
    {
        using var game = MainMenu();
        EnterSecondWorld(game);
        var input = GameManager.Instance!.PlayerInput;
        // The map has consumed the flag within its first frame, so opening it again will not count
        // as a new entry.
        Assert.False(Levels.IsWorldChanged);
        Assert.False(Map.CanSelectWorld);
        Assert.False(Map.backButton!.SceneObject.ActiveSelf);
        Assert.True(Map.continueButton!.SceneObject.ActiveSelf);
        Assert.False(Map.continueButton.Interactable);

        // The fade-in takes a second, then a second more before the padlock goes.
        game.Step(2 * FPS - 3);
        Assert.True(SecondIsle.IsLocked);
        Assert.True(Levels.worldList[SECOND_WORLD].isLocked);
        game.StepUntil(() => !Levels.worldList[SECOND_WORLD].isLocked, 6, "the second world unlocked");
        Assert.False(SecondIsle.IsLocked);
        Assert.False(SavedAsLocked(game, SECOND_WORLD));
        // Gives the animator a few frames to enter the unlocking state.
        game.Step(3);
        Assert.True(SecondIsle.SceneObject.GetComponent<Shardkeep.Engine.Animation.Animator>()!.IsInState(WorldMapIsleController.UNLOCKING_STATE));

        // Escape, or anything else, does nothing while the world is entered.
        game.Input.TapKey(Key.Escape, game.Frame + 1);
        // With the 3 frames above this makes 57 since the unlock. Continue must wake within the
        // next 6, about two seconds after the padlock went.
        game.Step(2 * FPS - 6);
        Assert.Equal(GaugesStatus.WorldMap, Screens.GaugesStatus);
        Assert.False(Map.continueButton.Interactable);
        Assert.False(SecondIsle.IsMarked);
        game.StepUntil(() => Map.continueButton.Interactable, 6, "continue enabled");
        Assert.True(SecondIsle.IsMarked);
        // Game input stays off while the map is up, and must be back on once the level has loaded.
        Assert.False(input.AnyMapEnabled);

        game.Step(2);
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.Step(2);
        // One press, one level: the buttons rest while the fade runs.
        Assert.False(Map.continueButton.Interactable);
        game.StepUntil(() => game.Scene == nameof(Level.LevelTemplate), FPS, "the new world's first level");
        Assert.True(input.AnyMapEnabled);
        Assert.Equal(GaugesStatus.InGame, Screens.GaugesStatus);
        Assert.Equal(SECOND_WORLD, Levels.WorldIndex);
        Assert.Equal(0, Levels.LevelIndexInTheWorld);
    }

    [Fact]
    public void A_world_unlocked_by_an_earlier_game_is_marked_and_offers_continue_as_soon_as_the_map_is_up()
    {
        using var game = MainMenu();
        // Must come before the map opens, since that is when it decides whether there is an unlock
        // to play.
        Levels.worldList[SECOND_WORLD].isLocked = false;
        EnterSecondWorld(game);
        Assert.False(SecondIsle.IsLocked);
        // 33 frames cover the fade alone; a played unlock would take about four seconds.
        game.StepUntil(() => Map.continueButton!.Interactable, FPS + 3, "continue enabled once the fade is over");
        Assert.True(SecondIsle.IsMarked);
        Assert.True(SecondIsle.SceneObject.GetComponent<Shardkeep.Engine.Animation.Animator>()!.IsInState(WorldMapIsleController.UNLOCKED_STATE));
    }

    [Fact]
    public void Back_from_the_market_the_map_is_as_it_was_and_plays_no_second_unlock()
    {
        using var game = MainMenu(withMarket: true);
        EnterSecondWorld(game);
        // The full unlock takes about 120 frames, so 150 leaves some room.
        game.StepUntil(() => Map.continueButton!.Interactable, 5 * FPS, "continue enabled");
        var input = GameManager.Instance!.PlayerInput;

        Map.OnMarketButtonTapped();
        Assert.Equal(GaugesStatus.Market, Screens.GaugesStatus);
        // The market must be usable: it has the input while it is open.
        Assert.True(input.AnyMapEnabled);
        game.Step(2);
        game.Input.TapKey(Key.Escape, game.Frame + 1);
        game.Step(2);
        Assert.Equal(GaugesStatus.WorldMap, Screens.GaugesStatus);

        var animator = SecondIsle.SceneObject.GetComponent<Shardkeep.Engine.Animation.Animator>()!;
        // Looks at each frame for three seconds, because a replayed unlock could be over by the
        // time a single check at the end ran.
        for (var frame = 0; frame < 3 * FPS; frame++)
        {
            game.Step();
            Assert.True(animator.IsInState(WorldMapIsleController.UNLOCKED_STATE));
        }
        Assert.True(SecondIsle.IsMarked);
        Assert.True(Map.continueButton!.Interactable);
        Assert.True(Map.marketButton!.Interactable);
        Assert.False(input.AnyMapEnabled);
    }

    /// <summary>From the main menu, focus walks along the isles with the arrows; Enter picks only an unlocked one.</summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void Enter_on_an_isle_opens_the_hero_chooser_for_its_world_only_when_it_is_unlocked(int isle, bool unlocked, bool opensChooser)
    {
        using var game = MainMenu();
        // The first isle is open whatever the flag says, which is why the case (0, false) still
        // opens the chooser.
        Levels.worldList[isle].isLocked = !unlocked && isle != 0;
        // World 4 is none of the isles tried, so a changed value proves a pick, and an unchanged 4
        // proves that a locked isle was refused.
        Levels.SelectedWorldIndex = 4;
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.WorldMap, 5, "the world map");
        game.Step(2);
        // Focus starts on the first isle and each press moves one on, so isle 2 takes two presses.
        for (var i = 0; i < isle; i++)
        {
            game.Input.TapKey(Key.Right, game.Frame + 1);
            game.Step(2);
        }
        Assert.Same(Map.isleControllerList[isle].Button, game.Host.Ui.Focused);
        // Focus can rest on a locked isle; the text then ends with the locked suffix.
        Assert.Equal(!unlocked && isle != 0, Map.focusedIsleText!.Text.EndsWith(WorldMapController.LOCKED_SUFFIX, StringComparison.Ordinal));

        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.Step(2);
        Assert.Equal(opensChooser ? GaugesStatus.HeroChooserMenu : GaugesStatus.WorldMap, Screens.GaugesStatus);
        Assert.Equal(opensChooser ? isle : 4, Levels.SelectedWorldIndex);
    }

    /// <summary>The developer screen of a world entered: the first level loads, then the map shows the second isle unlocking.</summary>
    [Fact]
    public void The_world_entry_screen_unlocks_the_second_isle_and_offers_continue()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { FirstScreen = "world-entry", TutorialPlayed = false });
        // Waits for both conditions, since a level loads before the map appears. The limit of 450
        // frames covers that load and the unlock.
        game.StepUntil(() => Screens.GaugesStatus == GaugesStatus.WorldMap && Map.continueButton!.Interactable, 15 * FPS, "the map's continue after the unlock");
        Assert.Equal(SECOND_WORLD, Levels.WorldIndex);
        Assert.False(SecondIsle.IsLocked);
        Assert.True(SecondIsle.IsMarked);
    }
}
