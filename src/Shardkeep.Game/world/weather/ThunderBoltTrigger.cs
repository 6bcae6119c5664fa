using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>Sits on a bolt's collider (contacts reach only that object) and hands them to the cloud.</summary>
public sealed class ThunderBoltTrigger : CustomBehaviour
{
    public CloudController? cloud;

    protected override void OnTriggerEnter(Collider other) => cloud?.OnThunderBoltTriggerEnter(other);
}
