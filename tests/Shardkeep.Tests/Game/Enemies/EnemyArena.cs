using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Tests.Game.Heroes;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>
/// A Knight's game in a fixed arena with nothing spawning, where the tests place enemies made from
/// the real templates of the enemy data file. In "single_pit" the floor's top is at y 1, the walls
/// end at x 1 and x 29, the crystal stands at x 13.5 and thorns lie from x 19 to 22.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    public const float FLOOR = 1f;
    public const string WALKER = "stone_imp";
    public const string FLYER = "torch_bat";

    private static readonly Lazy<EnemyCatalog> LazyCatalog = new(() => EnemyCatalog.Load(Support.TestPaths.Assets));

    public EnemyArena(string template = HeroGame.ARENA, PlayableCharacter hero = PlayableCharacter.Knight)
    {
        Game = new HeroGame(hero, template);
        // The hero stays out of every fight unless a test brings it in.
        Hero.IsDamageEnabled = false;
    }

    public HeroGame Game { get; }
    public static EnemyCatalog Catalog => LazyCatalog.Value;
    public PlayerController Hero => Game.Hero;
    public LightStoneController Crystal => Game.Crystal;
    public SceneGraph Graph => Game.Game.Host.Graph;
    public CurrentLevelRankInfo Rank => GamePlayObserver.Instance!.CurrentLevelRankInfo;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames, string what) => Game.Game.StepUntil(condition, maxFrames, what);

    public void StepSeconds(float seconds) => Game.Step((int)MathF.Round(seconds * 30f));

    /// <summary>An enemy of a kind at a place with the numbers a spawner would give it, after its first frame.</summary>
    public EnemyControllerBase Spawn(string kind, Vector2 position, float health = 100f, float soul = 5f, float damage = 10f, int coin = 0, float walkSpeed = 1f, Action<EnemyControllerBase>? beforeStart = null)
    {
        var obj = Graph.Instantiate(EnemyTemplates.For(Catalog.Kind(kind)), position);
        var enemy = obj.GetComponent<EnemyControllerBase>()!;
        enemy.enemyProperties.Health = health;
        enemy.enemyProperties.Soul = soul;
        enemy.enemyProperties.Damage = damage;
        enemy.enemyProperties.Coin = coin;
        enemy.currentWalkSpeed = walkSpeed;
        enemy.spawnHealthPotPossibility = 0f;
        beforeStart?.Invoke(enemy);
        Step();
        return enemy;
    }

    public int CountNamed(string name)
    {
        var count = 0;
        foreach (var root in Graph.Roots)
            count += CountIn(root.Transform, name);
        return count;
    }

    private static int CountIn(Transform transform, string name)
    {
        var count = !transform.SceneObject.IsDestroyed && transform.Name == name ? 1 : 0;
        foreach (var child in transform.Children)
            count += CountIn(child, name);
        return count;
    }

    public void Dispose() => Game.Dispose();
}
