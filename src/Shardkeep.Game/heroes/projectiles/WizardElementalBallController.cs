using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>The Wizard's fire or ice ball.</summary>
public sealed class WizardElementalBallController : PlayerProjectileController
{
    public void Throw(int direction, Element element) { }
}
