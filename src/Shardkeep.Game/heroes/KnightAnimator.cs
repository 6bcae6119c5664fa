using Shardkeep.Engine.Animation;

namespace Shardkeep.Game.Heroes;

/// <summary>The Knight's machine: the base parameters only; falling is a plain flag.</summary>
public sealed class KnightAnimator(Animator animator) : AnimatorBase(animator);
