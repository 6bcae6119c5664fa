/*
 * Throws one burning skull per beat; the base class keeps the time, calling TakePool on enable and
 * then Launch.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>The Necromancer's power demonstration: its special projectile flies across the window.</summary>
public sealed class NecromancerSpecialInfoPanelController : SpecialInfoPanelController
{
    public Transform? offset;
    public ObjectPooler? burningSkullPooler;

    protected override void TakePool() => burningSkullPooler = Powers?.BurningSkullPooler;

    protected override void Launch() => OnSecondaryAttack();

    public void OnSecondaryAttack()
    {
        if (offset is null)
            return;
        // Covers a panel enabled before the parent made its pools; if there is still none, Pull
        // returns null and nothing is thrown.
        if (burningSkullPooler is null)
            TakePool();
        Pull(burningSkullPooler, offset)?.Throw(1f);
    }
}
