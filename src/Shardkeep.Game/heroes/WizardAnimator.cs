using Shardkeep.Engine.Animation;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>The Wizard's machine: falling and the element of the staff are parameters.</summary>
public sealed class WizardAnimator(Animator animator) : FallingParameterAnimator(animator)
{
    public Element Element
    {
        get => ElementValue;
        set => ElementValue = value;
    }
}
