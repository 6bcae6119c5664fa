using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The Necromancer's machine: power trigger, falling and element parameters.</summary>
public sealed class NecromancerAnimator(Animator animator) : ElementAnimator(animator)
{
    public override bool IsSpecialPowerActive
    {
        get => base.IsSpecialPowerActive;
        set => SetSpecialPowerWithTrigger(value);
    }
}
