/*
 * Follows the game through its scenes: loading, intro, main menu, level and back to the menu. A
 * GameTestHost runs the real game from a chosen first scene, and the tests steer it with tapped
 * keys or direct calls and then step frames until the expected scene is reached.
 * GameManager.Instance outlives the scene loads and carries the state between them, such as
 * PlayerInfo and SceneNameToBeForced. Several tests therefore check that one manager exists after
 * a load, and that it is replaced when a new host starts.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

[Collection(GameHostCollection.Name)]
public sealed class SceneFlowTests
{
    [Fact]
    public void Start_up_goes_through_loading_and_intro_to_the_main_menu_on_a_key()
    {
        using var game = new GameTestHost();
        Assert.Equal(ShardkeepGame.LOADING_SCENE, game.Scene);
        Assert.Equal(30, game.Host.Time.TargetFrameRate);
        game.StepUntil(() => game.Scene == nameof(Level.Intro), 5, "the intro");

        // The prompt blinks while nobody presses anything.
        game.Step(90);
        Assert.Equal(nameof(Level.Intro), game.Scene);
        var prompt = game.Host.Graph.Find("Intro")!.FindChild("SplashText")!;
        var visible = new HashSet<bool>();
        // Samples the prompt for 30 frames, one second at the target rate; the set reaches two
        // entries only if the prompt was seen both shown and hidden.
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            visible.Add(prompt.ActiveSelf);
        }
        Assert.Equal(2, visible.Count);

        // The key is set for the coming frame, because the frame already played can no longer read
        // it.
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu");
        Assert.False(GameManager.Instance!.IsFirstTime);
        // The manager moves on with the scenes, so a load that built its own would make this two.
        Assert.Equal(1, CountGameManagers(game));
    }

    [Fact]
    public void The_main_menu_shows_the_builds_version_the_window_has_its_icon_and_cancel_quits()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(3);
        // The one version is the build's; the menu, the title and the save files follow it.
        var props = System.Xml.Linq.XDocument.Load(TestPaths.RepositoryFile("Directory.Build.props"));
        // Single throws unless the build file holds exactly one Version element, so a second one
        // would fail the test here.
        var built = Version.Parse(props.Descendants("Version").Single().Value);
        Assert.Equal(built, GameManager.GameVersion);
        var version = game.Host.Graph.Find("Version")!.GetComponent<Shardkeep.Engine.Ui.UiLabel>()!;
        // The label shows just the first two parts: a build 1.2.3 would read v1.2.
        Assert.Equal($"v{built.Major}.{built.Minor}", version.Text);
        var icon = Assert.IsType<Shardkeep.Engine.Hosting.Headless.HeadlessPlatform>(game.Host.Platform).WindowIcon;
        Assert.NotNull(icon);
        Assert.Equal((32, 32), (icon.Width, icon.Height));
        // Needs both opaque and fully transparent pixels, so an icon that lost its alpha channel,
        // or came out empty, does not pass.
        Assert.Contains(icon.Pixels, pixel => pixel.A == 255);
        Assert.Contains(icon.Pixels, pixel => pixel.A == 0);

        game.Input.TapKey(Key.Escape, game.Frame + 1);
        game.Step();
        Assert.True(game.Host.QuitRequested);
    }

    /// <summary>
    /// Without a chosen hero the game falls back to the Knight.
    /// </summary>
    [Theory]
    [InlineData(null, PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Necromancer, PlayableCharacter.Necromancer)]
    public void Start_in_the_main_menu_fades_into_a_new_game_with_the_chosen_hero(PlayableCharacter? chosen, PlayableCharacter expected)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { StartHero = chosen });
        game.Step(40);
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        MenuKeys.PickWorldAndHero(game);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Equal(expected, GameManager.Instance!.PlayerInfo!.PlayableCharacter);
        // The hero is checked twice: once as recorded in PlayerInfo, and once on the controller
        // actually built in the level.
        Assert.Equal(expected, GameManager.Instance.PlayerInfo.PlayerController!.playableCharacter);
        Assert.Equal(Shardkeep.Game.Ui.Screens.GaugesStatus.InGame, Shardkeep.Game.Ui.Screens.ScreenGaugesController.Instance!.GaugesStatus);
        Assert.Equal(0, Shardkeep.Game.Levels.LevelManager.Instance!.LevelIndex);
    }

    [Fact]
    public void Starting_in_the_level_scene_goes_to_the_main_menu_without_forcing_a_template()
    {
        using var game = new GameTestHost(nameof(Level.LevelTemplate));
        // No world, screen or template is asked for, so the level scene has nothing to play and
        // the run is sent to the menu.
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 40, "the main menu");
        // The level scene's name is not a level template's: forcing it would build nothing.
        Assert.Null(GameManager.Instance!.SceneNameToBeForced);
        // Stays null because no game was begun on the way.
        Assert.Null(GameManager.Instance.PlayerInfo);
    }

    /// <summary>
    /// However the run began, and whether or not a development start played first, the main
    /// menu's Start then plays a new game in the first world instead of bouncing back to the menu.
    /// </summary>
    [Theory]
    [InlineData(nameof(Level.LevelTemplate), null, null, null)]
    [InlineData(nameof(Level.LevelTemplate), "hud", null, null)]
    [InlineData(nameof(Level.LevelTemplate), null, 2, null)]
    [InlineData(nameof(Level.LevelTemplate), null, null, "double_hall")]
    [InlineData(nameof(Level.MainMenu), "hud", null, null)]
    [InlineData(nameof(Level.MainMenu), null, 2, null)]
    [InlineData(nameof(Level.MainMenu), null, null, "double_hall")]
    public void Start_in_the_main_menu_plays_after_any_way_the_run_began(string firstScene, string? screen, int? world, string? template)
    {
        using var game = new GameTestHost(firstScene, configure: options => options with { FirstScreen = screen, StartWorldIndex = world, StartTemplate = template });
        var manager = GameManager.Instance!;
        // Any one of the three options makes the run begin in a level, even when the first scene
        // is the main menu. The row with none of them reaches the menu by itself.
        var developmentStart = screen is not null || world is not null || template is not null;
        if (developmentStart)
        {
            // The scene's name alone does not show that the hero has been built, so the wait also
            // asks for the controller.
            game.StepUntil(() => game.Scene == nameof(Level.LevelTemplate) && manager.PlayerInfo?.PlayerController is not null, 200, "the development start's level");
            game.Step(30);
            manager.GotoMainMenu();
        }
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 120, "the main menu");
        // Start is tapped only once the cover is fully clear, so the tap does not fall into the
        // fade.
        game.StepUntil(() => Shardkeep.Game.Ui.Effects.FadeScreenEffectController.Instance!.CoverColor.A == 0f, 120, "the menu's fade-in");
        // A template forced by the development start must be forgotten by now, or it could still
        // decide the level of the new game.
        Assert.Null(manager.SceneNameToBeForced);

        Shardkeep.Game.Ui.Menus.MainMenuController.Instance!.OnStartGameTapped();
        MenuKeys.PickWorldAndHero(game);
        // Goes on for 90 frames, three seconds, so that a bounce back to the menu would have time
        // to show.
        game.Step(90);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.NotNull(manager.PlayerInfo?.PlayerController);
        var levels = Shardkeep.Game.Levels.LevelManager.Instance!;
        // Holds for the rows that started in world 2 as well: the new game takes the world picked
        // in the menu, not the one from the options.
        Assert.Equal(0, levels.WorldIndex);
        Assert.Equal(0, levels.LevelIndexInTheWorld);
    }

    [Fact]
    public void Only_the_first_scene_of_the_run_counts_as_a_start_in_the_level_scene()
    {
        // With the sandbox as first scene, the level becomes a later scene of the run and must not
        // be sent back to the menu.
        using var game = new GameTestHost(Shardkeep.Game.Sandbox.SandboxScene.SCENE_NAME);
        game.Step(3);
        var manager = GameManager.Instance!;
        // The sandbox start skips the menu where a hero is picked, so the test supplies one before
        // NewGame.
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Knight };
        manager.NewGame();
        game.StepUntil(() => manager.PlayerInfo?.PlayerController is not null, 60, "the hero in the level");
        // Two more seconds in the level, in which a wrong return to the menu would come to light.
        game.Step(60);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
    }

    [Fact]
    public void A_new_game_seeds_the_level_generator_and_loads_the_level_scene()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 9);
        game.Step();
        var manager = GameManager.Instance!;
        manager.NewGame();
        // The flag is set by the call itself; the level scene is there after the next step.
        Assert.True(manager.IsNewGame);
        game.Step();
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Same(manager, GameManager.Instance);
        // InRange includes both ends, so the highest seed accepted is one below int.MaxValue.
        Assert.InRange(manager.LevelRandomizer!.Seed, 0, int.MaxValue - 1);
        Assert.Equal(1, CountGameManagers(game));
    }

    [Fact]
    public void Each_host_starts_with_fresh_singletons()
    {
        // Declared outside the using, so that the old manager can still be compared after its host
        // is gone.
        GameManager? first;
        using (var game = new GameTestHost(nameof(Level.MainMenu)))
        {
            game.Step();
            first = GameManager.Instance;
            Assert.NotNull(first);
        }
        // Disposing the host has to clear the static instances; otherwise the next test would
        // start with a manager from a dead host.
        Assert.Null(GameManager.Instance);
        Assert.Null(TaskRunner.Instance);
        using var next = new GameTestHost(nameof(Level.MainMenu));
        Assert.NotNull(GameManager.Instance);
        Assert.NotSame(first, GameManager.Instance);
    }

    [Fact]
    public void A_scene_load_builds_no_second_game_manager_or_overlay_for_it_to_remove()
    {
        using var game = new GameTestHost();
        // The handler is attached after the host has been built in the loading scene, so the list
        // holds the two later loads and no entry for the first scene.
        var counts = new List<(string Scene, int Managers, int Overlays)>();
        // Right after each build, before the end of the frame would take a second copy away.
        game.Host.Scenes.SceneLoaded += scene => counts.Add((scene, CountGameManagers(game), game.Host.Graph.Roots.Count(root => root.Name == Shardkeep.Game.Content.ScreenOverlay.OBJECT_NAME)));

        game.StepUntil(() => game.Scene == nameof(Level.Intro), 5, "the intro");
        // Past the splash's fade-in, which takes no key.
        game.Step(120);
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu");

        Assert.Equal([(nameof(Level.Intro), 1, 1), (nameof(Level.MainMenu), 1, 1)], counts);
    }

    /// <summary>
    /// Counts by tag in the scene graph, because the static Instance refers to one manager even if
    /// a second one exists.
    /// </summary>
    private static int CountGameManagers(GameTestHost game)
    {
        var found = new List<Shardkeep.Engine.Core.SceneObject>();
        game.Host.Graph.FindAllWithTag(GameManager.GAME_CONTROLLER_TAG, found);
        return found.Count;
    }
}
