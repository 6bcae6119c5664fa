/*
 * Throws one sword wave per beat of the base class, which calls TakePool on enable and Launch for
 * each beat.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>The Knight's power demonstration: its special projectile flies across the window.</summary>
public sealed class KnightSpecialInfoPanelController : SpecialInfoPanelController
{
    public Transform? offset;
    public ObjectPooler? swordWavePooler;

    protected override void TakePool() => swordWavePooler = Powers?.SwordWavePooler;

    protected override void Launch() => OnSecondaryAttack();

    public void OnSecondaryAttack()
    {
        if (offset is null)
            return;
        // The parent may have had no pool yet when this panel was enabled, so it is asked again.
        if (swordWavePooler is null)
            TakePool();
        Pull(swordWavePooler, offset)?.Throw(1f);
    }
}
