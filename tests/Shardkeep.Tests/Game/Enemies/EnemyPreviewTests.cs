/*
 * Boots the game straight into the enemy preview for a given world and hero, then compares the
 * creatures at the root of the scene with that world's table in the catalogue. CollectPreviewed
 * tells them from other enemies by their PREVIEW_HEALTH and is polled until the count matches. A
 * null world means the first world and a null hero means the Knight.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>The enemies developer screen: the creatures of the chosen world, standing in its level.</summary>
[Collection(GameHostCollection.Name)]
public sealed class EnemyPreviewTests
{
    [Theory]
    [InlineData(null, 0, null, PlayableCharacter.Knight)]
    [InlineData(2, 2, PlayableCharacter.Wizard, PlayableCharacter.Wizard)]
    [InlineData(4, 4, null, PlayableCharacter.Knight)]
    public void The_screen_shows_the_creatures_of_the_world_asked_for_and_leaves_Start_on_the_first_world(int? world, int expectedWorld, PlayableCharacter? hero, PlayableCharacter expectedHero)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { FirstScreen = EnemyPreview.SCREEN_NAME, StartWorldIndex = world, StartHero = hero });
        var catalog = EnemyCatalog.Load(TestPaths.Assets);
        var expected = new List<string>();
        foreach (var info in catalog.World(expectedWorld)!.enemyInfos)
            expected.Add(catalog.Kind(info.enemy).name);

        var placed = new List<string>();
        game.StepUntil(() => CollectPreviewed(game, placed) == expected.Count, 200, "the preview's creatures");
        // The wait ends the moment the count matches, so two more frames and a fresh scan expose a
        // creature too many. The comparison below then covers order as well as names.
        game.Step(2);
        CollectPreviewed(game, placed);

        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);
        Assert.Equal(expectedWorld, LevelManager.Instance!.WorldIndex);
        Assert.Equal(expected, placed);
        Assert.Equal(0, LevelManager.Instance.SelectedWorldIndex);
        Assert.Equal(expectedHero, GameManager.Instance!.PlayerInfo!.PlayableCharacter);
    }

    private static int CollectPreviewed(GameTestHost game, List<string> names)
    {
        // The same list is refilled on every poll, so without clearing it the names would pile up
        // and the count would overshoot.
        names.Clear();
        foreach (var root in game.Host.Graph.Roots)
        {
            if (root.GetComponent<EnemyControllerBase>() is { } enemy && enemy.enemyProperties.Health == EnemyPreview.PREVIEW_HEALTH)
                names.Add(enemy.enemyProperties.Name);
        }
        return names.Count;
    }
}
