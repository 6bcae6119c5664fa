using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Game.Heroes;

/// <summary>The heroes whose weapon can carry an element: when the power ends, weapon and machine go plain again.</summary>
public abstract class ElementalHeroController : PlayerController
{
    /// <summary>The damage script of the hero's melee weapon.</summary>
    protected abstract GenericDamageScript? WeaponDamageScript { get; }

    protected ElementAnimator? ElementAnimator => AnimatorBase as ElementAnimator;

    /// <summary>Gives the weapon and the machine an element.</summary>
    protected void SetElement(Element element)
    {
        if (ElementAnimator is { } elementAnimator)
            elementAnimator.Element = element;
        if (WeaponDamageScript is { } script)
            script.Element = element;
    }

    public override void DeactivateSpecialPower()
    {
        base.DeactivateSpecialPower();
        SetElement(Element.None);
    }
}
