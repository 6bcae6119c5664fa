using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The Warrior's machine: power trigger, falling and element parameters.</summary>
public sealed class WarriorAnimator(Animator animator) : ElementAnimator(animator)
{
    public override bool IsSpecialPowerActive
    {
        get => base.IsSpecialPowerActive;
        set => SetSpecialPowerWithTrigger(value);
    }
}
