using Shardkeep.Engine.Animation;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>The Necromancer's machine: power trigger, falling and element parameters.</summary>
public sealed class NecromancerAnimator(Animator animator) : FallingParameterAnimator(animator)
{
    public override bool IsSpecialPowerActive
    {
        get => base.IsSpecialPowerActive;
        set => SetSpecialPowerWithTrigger(value);
    }

    public Element Element
    {
        get => ElementValue;
        set => ElementValue = value;
    }
}
