using Shardkeep.Engine.Animation;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>The heroes whose machine also holds the element of their weapon.</summary>
public abstract class ElementAnimator : FallingParameterAnimator
{
    protected ElementAnimator(Animator animator) : base(animator)
    {
    }

    public Element Element
    {
        get => (Element)animator.GetInteger(ELEMENT);
        set => animator.SetInteger(ELEMENT, (int)value);
    }
}
