using Shardkeep.Game.Core;

namespace Shardkeep.Tests.Game.Traps;

/// <summary>Stands in for whoever a trap hurts: it keeps every hit it is dealt.</summary>
public sealed class DamageRecorder : CustomBehaviour
{
    public readonly List<DamageInfo> hits = [];

    public override void ApplyDamage(DamageInfo damageInfo) => hits.Add(damageInfo);
}
