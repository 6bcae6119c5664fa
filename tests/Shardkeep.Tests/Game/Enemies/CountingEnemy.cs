using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>An enemy that stands still and counts its deaths, to watch what the spawner does to enemies.</summary>
public sealed class CountingEnemy : EnemyControllerBase
{
    public int Deaths { get; private set; }
    public bool LastDeathMuted { get; private set; }

    public override void SetMoveSpeed(float speed) { }

    public override void SetWalkSpeed(float speed) => walkSpeed = speed;

    public override void Die(bool isMuted)
    {
        Deaths++;
        LastDeathMuted = isMuted;
        base.Die(isMuted);
    }

    public static ObjectTemplate Template(Sprite sprite) => new("CountingEnemy", root =>
    {
        root.AddComponent<CountingEnemy>();
        root.CreateChild("Visual").AddComponent<SpriteRenderer>().Sprite = sprite;
    });
}
