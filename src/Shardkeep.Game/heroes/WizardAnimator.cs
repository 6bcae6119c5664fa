using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The Wizard's machine: falling and the element of the staff are parameters.</summary>
public sealed class WizardAnimator(Animator animator) : ElementAnimator(animator);
