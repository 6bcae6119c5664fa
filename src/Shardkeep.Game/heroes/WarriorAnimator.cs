using Shardkeep.Engine.Animation;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>The Warrior's machine: power trigger, falling and element parameters.</summary>
public sealed class WarriorAnimator(Animator animator) : FallingParameterAnimator(animator)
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
