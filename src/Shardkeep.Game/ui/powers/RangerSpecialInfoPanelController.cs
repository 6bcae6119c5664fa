/*
 * Throws one shuriken each time the base class calls Launch, from the pool taken on enable.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>The Ranger's power demonstration: its special projectile flies across the window.</summary>
public sealed class RangerSpecialInfoPanelController : SpecialInfoPanelController
{
    public Transform? offset;
    public ObjectPooler? shurikenPooler;

    protected override void TakePool() => shurikenPooler = Powers?.ShurikenPooler;

    protected override void Launch() => OnSecondaryAttack();

    public void OnSecondaryAttack()
    {
        if (offset is null)
            return;
        // A pool missing on enable is looked up again at each launch, so the throws begin once the
        // parent has one.
        if (shurikenPooler is null)
            TakePool();
        Pull(shurikenPooler, offset)?.Throw(1f);
    }
}
