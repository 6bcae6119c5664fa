using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The Ranger's machine: the power is announced by a trigger; falling is a parameter.</summary>
public sealed class RangerAnimator(Animator animator) : FallingParameterAnimator(animator)
{
    public override bool IsSpecialPowerActive
    {
        get => base.IsSpecialPowerActive;
        set => SetSpecialPowerWithTrigger(value);
    }
}
