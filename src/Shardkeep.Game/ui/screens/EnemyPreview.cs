using System.Numerics;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The "enemies" developer screen: a new game in the chosen world where, once the level stands,
/// every kind of the world's spawn table is placed from its real template and held still in a
/// row, walkers on the floor and flyers above them, so their look can be judged side by side.
/// </summary>
public static class EnemyPreview
{
    public const string SCREEN_NAME = "enemies";

    /// <summary>The 0-based world whose creatures are shown (--world; the first by default).</summary>
    public static int WorldIndex { get; set; }

    /// <summary>Real seconds after the start, when the level and the hero are up.</summary>
    public const float PLACE_DELAY = 2f;

    /// <summary>Frames of life before they are held still, so each has taken its first step.</summary>
    public const float HOLD_DELAY = 0.1f;

    public const float FIRST_X = 3f;
    public const float SPACING = 2f;
    public const float FLOOR_Y = 1f;
    public const float FLYER_Y = 3.2f;

    /// <summary>Enough health that nothing in the level kills them while they are looked at.</summary>
    public const float PREVIEW_HEALTH = 1_000_000f;

    public static void Open()
    {
        if (GameManager.Instance is not { } manager || ScreenGaugesController.Instance is not { } screens)
            return;
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = Levels.DevelopmentStart.Hero ?? PlayableCharacter.Knight };
        screens.GaugesStatus = GaugesStatus.InGame;
        // The world is for this one game: a later Start from the main menu starts as usual.
        var levels = Levels.LevelManager.Instance;
        var selectedBefore = levels?.SelectedWorldIndex ?? 0;
        if (levels is not null)
            levels.SelectedWorldIndex = WorldIndex;
        manager.NewGame();
        if (levels is not null)
            levels.SelectedWorldIndex = selectedBefore;
        TaskRunner.Instance?.StartDelayed(PLACE_DELAY, Place, useRealTime: true);
    }

    private static void Place()
    {
        if (ShardkeepGame.Assets is not { } assets || TaskRunner.Instance is not { Host: { } host } runner)
            return;
        var catalog = assets.Data.Enemies;
        if (catalog.World(WorldIndex) is not { } world)
            return;
        var placed = new List<EnemyControllerBase>();
        for (var i = 0; i < world.enemyInfos.Length; i++)
        {
            var kind = catalog.Kind(world.enemyInfos[i].enemy);
            var y = kind.movement == EnemyMovement.Walker ? FLOOR_Y : FLYER_Y;
            var enemy = host.Graph.Instantiate(EnemyTemplates.For(kind), new Vector2(FIRST_X + SPACING * i, y)).GetComponent<EnemyControllerBase>()!;
            enemy.enemyProperties.Health = PREVIEW_HEALTH;
            placed.Add(enemy);
        }
        runner.StartDelayed(HOLD_DELAY, () =>
        {
            foreach (var enemy in placed)
            {
                if (!enemy.SceneObject.IsDestroyed)
                    enemy.SetWalkSpeed(0f);
            }
        });
    }
}
