using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.World.Backgrounds;
using Shardkeep.Game.World.Weather;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Weather;

[Collection(GameHostCollection.Name)]
public sealed class StormCloudSceneEffectsTests
{
    private const int THUNDER_SPIRE = 2;

    /// <summary>
    /// Loads Thunder Spire levels the way the game does (the load handler plays the weather, the
    /// background makes its cloud a frame later) until one gets its storm cloud.
    /// </summary>
    private static CloudController LoadLevelWithCloud(GameTestHost game)
    {
        for (var seed = 0; seed < 16; seed++)
        {
            var levels = LevelManager.Instance!;
            levels.CreateRandomizer(seed);
            levels.SelectedWorldIndex = THUNDER_SPIRE;
            string? template = null;
            levels.NewGame(ref template);
            GameManager.Instance!.LoadScene(Level.LevelTemplate);
            game.Step(3);
            Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
            if (levels.BackgroundManager?.GetComponent<BackgroundManagerControllerW3>() is { HasCloud: true })
                return Assert.IsType<CloudController>(CloudController.Instance);
        }
        Assert.Fail("no Thunder Spire level got a storm cloud in 16 seeds");
        return null!;
    }

    [Fact]
    public void The_cloud_made_after_the_level_load_is_hidden_by_stop_and_shown_again_by_play()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu));
        game.Step(2);
        var cloud = LoadLevelWithCloud(game).SceneObject;
        var effects = SceneEffectManager.Instance!;
        Assert.True(cloud.ActiveSelf);

        // The giant demon's arrival stops the weather, its retreat plays it again.
        effects.Stop(true);
        game.Step();
        Assert.False(cloud.ActiveSelf);
        effects.Play();
        game.Step();
        Assert.True(cloud.ActiveSelf);
        Assert.True(cloud.GetComponent<CloudController>()!.IsActiveAndEnabled);

        game.Host.Graph.Destroy(cloud);
        game.Step();
        Assert.DoesNotContain(cloud, effects.cloudControllerList);
    }
}
