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
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            visible.Add(prompt.ActiveSelf);
        }
        Assert.Equal(2, visible.Count);

        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu");
        Assert.False(GameManager.Instance!.IsFirstTime);
        Assert.Equal(1, CountGameManagers(game));
    }

    [Fact]
    public void The_main_menu_shows_the_version_and_cancel_quits()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(3);
        var version = game.Host.Graph.Find("Version")!.GetComponent<Shardkeep.Engine.Ui.UiLabel>()!;
        Assert.Equal("v1.7", version.Text);

        game.Input.TapKey(Key.Escape, game.Frame + 1);
        game.Step();
        Assert.True(game.Host.QuitRequested);
    }

    [Theory]
    [InlineData(null, PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Necromancer, PlayableCharacter.Necromancer)]
    public void Start_in_the_main_menu_fades_into_a_new_game_with_the_chosen_hero(PlayableCharacter? chosen, PlayableCharacter expected)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { StartHero = chosen });
        game.Step(40);
        game.Input.TapKey(Key.Enter, game.Frame + 1);
        game.StepUntil(() => GameManager.Instance!.PlayerInfo?.PlayerController is not null, 120, "the hero in the first level");
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Equal(expected, GameManager.Instance!.PlayerInfo!.PlayableCharacter);
        Assert.Equal(expected, GameManager.Instance.PlayerInfo.PlayerController!.playableCharacter);
        Assert.Equal(Shardkeep.Game.Ui.Screens.GaugesStatus.InGame, Shardkeep.Game.Ui.Screens.ScreenGaugesController.Instance!.GaugesStatus);
        Assert.Equal(0, Shardkeep.Game.Levels.LevelManager.Instance!.LevelIndex);
    }

    [Fact]
    public void Starting_in_the_level_scene_goes_to_the_main_menu_and_remembers_the_scene()
    {
        using var game = new GameTestHost(nameof(Level.LevelTemplate));
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 40, "the main menu");
        Assert.Equal(nameof(Level.LevelTemplate), GameManager.Instance!.SceneNameToBeForced);
    }

    [Fact]
    public void A_new_game_seeds_the_level_generator_and_loads_the_level_scene()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 9);
        game.Step();
        var manager = GameManager.Instance!;
        manager.NewGame();
        Assert.True(manager.IsNewGame);
        game.Step();
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Same(manager, GameManager.Instance);
        Assert.InRange(manager.LevelRandomizer!.Seed, 0, int.MaxValue - 1);
        Assert.Equal(1, CountGameManagers(game));
    }

    [Fact]
    public void Each_host_starts_with_fresh_singletons()
    {
        GameManager? first;
        using (var game = new GameTestHost(nameof(Level.MainMenu)))
        {
            game.Step();
            first = GameManager.Instance;
            Assert.NotNull(first);
        }
        Assert.Null(GameManager.Instance);
        Assert.Null(TaskRunner.Instance);
        using var next = new GameTestHost(nameof(Level.MainMenu));
        Assert.NotNull(GameManager.Instance);
        Assert.NotSame(first, GameManager.Instance);
    }

    private static int CountGameManagers(GameTestHost game)
    {
        var found = new List<Shardkeep.Engine.Core.SceneObject>();
        game.Host.Graph.FindAllWithTag(GameManager.GAME_CONTROLLER_TAG, found);
        return found.Count;
    }
}
