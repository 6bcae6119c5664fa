/*
 * Throws one projectile per launch from the offset, drawing it from the pool that the powers
 * object holds.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>The Warrior's power demonstration: its special projectile flies across the window.</summary>
public sealed class WarriorSpecialInfoPanelController : SpecialInfoPanelController
{
    public Transform? offset;
    public ObjectPooler? monsterProjectilePooler;

    protected override void TakePool() => monsterProjectilePooler = Powers?.MonsterProjectilePooler;

    protected override void Launch() => OnSecondaryAttack();

    public void OnSecondaryAttack()
    {
        // Without a launch point nothing is thrown; a missing pool is fetched on the next line at
        // the first shot.
        if (offset is null)
            return;
        if (monsterProjectilePooler is null)
            TakePool();
        Pull(monsterProjectilePooler, offset)?.Throw(1f);
    }
}
