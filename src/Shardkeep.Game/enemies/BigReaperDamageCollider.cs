using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Enemies;

/// <summary>The Reaper's reach: while the hero stays in it the Reaper swings whenever it may.</summary>
public sealed class BigReaperDamageCollider : CustomBehaviour
{
    private BigReaperController? reaper;

    protected override void Awake() => reaper = Transform.Parent?.SceneObject.GetComponent<BigReaperController>();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag(GameManager.PLAYER_TAG))
            reaper?.TrySwing();
    }
}
