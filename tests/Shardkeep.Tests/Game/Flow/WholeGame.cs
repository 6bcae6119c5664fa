using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

/// <summary>
/// The whole game from its loading scene: the intro, the main menu's Start, the first isle of the
/// world map and the hero chooser (when there is one) taken by key presses, up to the hero
/// standing in the first level of the first world.
/// </summary>
public sealed class WholeGame : IDisposable
{
    public const int FRAMES_PER_SECOND = 30;

    /// <summary>Reach, in tiles, at which the hero stops closing in on an enemy and swings.</summary>
    public const float STRIKING_DISTANCE = 1.2f;

    /// <summary>The height, in tiles, of the arena floor's top, where the hero stands.</summary>
    public const float FLOOR_TOP = 1f;

    /// <summary>How near, in tiles, the hero walks to a crystal before feeding it.</summary>
    public const float FEEDING_DISTANCE = 0.3f;

    private readonly List<EnemyControllerBase> spawned = [];

    public WholeGame(int seed = 42, string? dataDirectory = null)
    {
        Game = new GameTestHost(seed: seed, dataDirectory: dataDirectory);
        Game.StepUntil(() => Game.Scene == nameof(Level.Intro), 10, "the intro");
        Game.Step(30);
        Tap(Key.Enter);
        Game.StepUntil(() => Game.Scene == nameof(Level.MainMenu), 60, "the main menu");
        Game.StepUntil(() => Shardkeep.Game.Ui.Effects.FadeScreenEffectController.Instance!.CoverColor.A == 0f, 120, "the main menu's fade-in");
        Tap(Key.Enter);
        MenuKeys.PickWorldAndHero(Game);
        // The spawner places its first enemy as the level starts, before the hero can move.
        if (Spawner.enemyContainer is { } enemies)
        {
            for (var i = 0; i < enemies.Transform.ChildCount; i++)
            {
                if (enemies.Transform.GetChild(i).SceneObject.GetComponent<EnemyControllerBase>() is { } enemy)
                    spawned.Add(enemy);
            }
        }
        Spawner.EnemySpawned += spawned.Add;
    }

    public GameTestHost Game { get; }
    public long Frame => Game.Frame;
    public PlayerController Hero => GameManager.Instance!.PlayerInfo!.PlayerController!;
    public EnemySpawnManager Spawner => EnemySpawnManager.Instance!;
    public List<LightStoneController> Crystals => LightStoneContainerController.Instance!.lightStoneControllerList;

    /// <summary>Every enemy the spawner has placed in this level.</summary>
    public IReadOnlyList<EnemyControllerBase> Spawned => spawned;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames, string what) => Game.StepUntil(condition, maxFrames, what);

    /// <summary>Presses a key for one frame, then steps one more frame so it is released.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(2);
    }

    /// <summary>
    /// Plays the hero as a player would: walks up to the nearest living enemy on its level, faces it
    /// and swings, until <paramref name="kills"/> enemies have died at its hands.
    /// </summary>
    public void FightUntil(int kills, int maxFrames) =>
        FightUntil(() => Killed() >= kills, maxFrames, $"the hero killing {kills} enemies");

    /// <summary>Fights as above until <paramref name="done"/> holds.</summary>
    public void FightUntil(Func<bool> done, int maxFrames, string what)
    {
        StepUntil(() =>
        {
            if (done())
                return true;
            if (Nearest() is { } enemy)
            {
                var offset = enemy.Transform.Position.X - Hero.Transform.Position.X;
                var key = offset < 0f ? Key.Left : Key.Right;
                // Close in; in reach, turn to face it for a frame and swing on every other frame.
                if (MathF.Abs(offset) > STRIKING_DISTANCE)
                    Game.Input.HoldKey(key, Frame + 1, Frame + 1);
                else if (Frame % 2 == 0)
                    Game.Input.HoldKey(key, Frame + 1, Frame + 1).TapKey(Key.J, Frame + 1);
            }
            return false;
        }, maxFrames, $"{what} ({Killed()} killed so far)");
    }

    /// <summary>Enemies killed in play: dead, neither dived into a crystal nor silenced by the level's end.</summary>
    public int Killed()
    {
        var killed = 0;
        foreach (var enemy in KilledEnemies())
            killed++;
        return killed;
    }

    public IEnumerable<EnemyControllerBase> KilledEnemies()
    {
        foreach (var enemy in spawned)
        {
            if (enemy.IsDead && !enemy.stopSpawn)
                yield return enemy;
        }
    }

    /// <summary>Walks the hero to the crystal and holds the feed key until it is saved.</summary>
    public void FeedUntilHealed(LightStoneController crystal, int maxFrames)
    {
        StepUntil(() =>
        {
            if (crystal.IsFullyHealed)
                return true;
            var offset = crystal.Transform.Position.X - Hero.Transform.Position.X;
            var key = MathF.Abs(offset) > FEEDING_DISTANCE ? (offset < 0f ? Key.Left : Key.Right) : Key.Down;
            Game.Input.HoldKey(key, Frame + 1, Frame + 1);
            return false;
        }, maxFrames, $"the hero saving the crystal (charge {crystal.Health:0.#} of {crystal.healthMax:0.#}, {Hero.CharacterProperties.Soul:0.#} souls)");
    }

    private EnemyControllerBase? Nearest()
    {
        EnemyControllerBase? nearest = null;
        var best = float.MaxValue;
        foreach (var enemy in spawned)
        {
            if (enemy.SceneObject.IsDestroyed || enemy.IsDead || enemy.IsDiving)
                continue;
            var distance = System.Numerics.Vector2.Distance(enemy.Transform.Position, Hero.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = enemy;
            }
        }
        return nearest;
    }

    public void Dispose() => Game.Dispose();
}
