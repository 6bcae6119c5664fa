using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Game.Traps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Effects;

/// <summary>
/// The whole game on a test host, with helpers to place a stand-in hero and stand-in enemies high
/// above anything the loading scene builds.
/// </summary>
public sealed class EffectTestScene : IDisposable
{
    /// <summary>A height where nothing else stands.</summary>
    public const float SKY = 60f;

    public EffectTestScene() => Game.Step();

    public GameTestHost Game { get; } = new();
    public SceneGraph Graph => Game.Host.Graph;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.Step((int)MathF.Round(seconds * 30f));

    /// <summary>A hero at <paramref name="position"/>, made the game's current hero; it starts with no souls.</summary>
    public EffectTestHero AddHero(Vector2 position, Action<EffectTestHero>? beforeStart = null)
    {
        var obj = new SceneObject("Hero");
        obj.Transform.Position = position;
        obj.Tag = GameManager.PLAYER_TAG;
        obj.Layer = PhysicsLayerNames.PlayerLayer;
        var hero = obj.AddComponent<EffectTestHero>();
        beforeStart?.Invoke(hero);
        Graph.Add(obj);
        GameManager.Instance!.PlayerInfo ??= new PlayerInfo();
        GameManager.Instance.PlayerInfo.PlayerController = hero;
        Step();
        return hero;
    }

    /// <summary>
    /// An enemy as the projectiles meet it: a trigger tagged "Enemy" on the Enemy layer with a
    /// kinematic body, under a parent whose behaviour records the hits.
    /// </summary>
    public DamageRecorder AddEnemy(Vector2 position)
    {
        var enemy = Graph.Create("Enemy", position);
        var recorder = enemy.AddComponent<DamageRecorder>();
        var hurtBox = enemy.CreateChild("HurtBox");
        hurtBox.Tag = GameManager.ENEMY_TAG;
        hurtBox.Layer = PhysicsLayerNames.EnemyLayer;
        hurtBox.AddComponent<Body>().Type = BodyType.Kinematic;
        var box = hurtBox.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector2.One;
        return recorder;
    }

    public void Dispose()
    {
        GameManager.Instance?.PlayerInfo?.PlayerController = null;
        Game.Dispose();
    }
}
