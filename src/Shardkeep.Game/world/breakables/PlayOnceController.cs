using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.World.Breakables;

/// <summary>Plays one animation of the object's <see cref="SpriteAnimator"/> once, before the first frame.</summary>
public sealed class PlayOnceController : CustomBehaviour
{
    public string animationName = "";

    protected override void Start() => GetComponent<SpriteAnimator>()?.SwitchAnimationTo(animationName, false);
}
