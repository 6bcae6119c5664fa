namespace Shardkeep.Game.Items;

/// <summary>
/// A throwable weapon lying in the level. No collider tag maps to a pick-up rule for it, so it only
/// lives out its consumable lifetime; <see cref="weaponInfo"/> is carried without being read.
/// </summary>
public sealed class ThrowableWeaponCollectibleController : ConsumableController
{
    public CollectibleWeaponInfo weaponInfo;
}
