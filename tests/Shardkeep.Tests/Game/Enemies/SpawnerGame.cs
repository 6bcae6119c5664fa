/*
 * Starts a normal hero level, stops the spawner that came with it, swaps in tables holding one
 * counting enemy, and starts it again. Tests then work through Spawner, or use the shortcuts here
 * to step time and to read the enemy count and timer label. Disposing it disposes the level
 * beneath.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Game.Heroes;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>
/// A Knight in the one-crystal pit (spawn points, a barrel entrance, a wall enemy point) whose
/// spawner is restarted on a table of one counting enemy with round numbers.
/// </summary>
public sealed class SpawnerGame : IDisposable
{
    /// <summary>
    /// Shared by all games, so the constructor puts the template on copies and leaves these two
    /// unchanged.
    /// </summary>
    public static readonly EnemyInfo Regular = new() { enemy = "counting", spawnProbability = 1f, health = 100f, soul = 10f, damage = 20f, coin = 3 };
    public static readonly EnemyInfo Wall = new() { enemy = "counting", spawnProbability = 1f, health = 70f, soul = 5f, damage = 8f, coin = 2 };

    public SpawnerGame(Action<EnemySpawnManager>? configure = null)
    {
        Level = new HeroGame(PlayableCharacter.Knight);
        Spawner = EnemySpawnManager.Instance!;
        Spawner.StopSpawning();
        Level.Step(2);
        var template = CountingEnemy.Template(ShardkeepGame.Assets!.Sprite("pixel_white"));
        var regular = Regular.Copy();
        regular.template = template;
        var wall = Wall.Copy();
        wall.template = template;
        Spawner.worldInfos = [new WorldInfo { worldName = "Test", enemyInfos = [regular] }];
        Spawner.wallEnemyInfo = [wall];
        // Runs after the test tables are set and before spawning starts, so a test can override
        // either and have it apply from the first pass.
        configure?.Invoke(Spawner);
        Spawner.StartSpawning();
    }

    public HeroGame Level { get; }
    public EnemySpawnManager Spawner { get; }
    public SceneGraph Graph => Level.Game.Host.Graph;

    public LightStoneController Crystal => Level.Crystal;

    /// <summary>
    /// Counts every child of the container, whether an enemy or not, and gives 0 while there is no
    /// container.
    /// </summary>
    public int EnemyCount => Spawner.enemyContainer?.Transform.ChildCount ?? 0;

    public string TimerText => Graph.FindWithTag(GameManager.TIMER_TAG)!.GetComponent<UiLabel>()!.Text;

    public void Step(int frames = 1) => Level.Step(frames);

    /// <summary>
    /// The game steps 30 frames a second, and seconds are rounded to whole frames: 0.4 becomes 12.
    /// </summary>
    public void StepSeconds(float seconds) => Level.Step((int)MathF.Round(seconds * 30f));

    public void Dispose() => Level.Dispose();
}
