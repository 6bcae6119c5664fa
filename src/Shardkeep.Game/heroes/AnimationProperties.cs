using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Heroes;

/// <summary>One frame of a <see cref="SpriteAnimator"/> animation: the sprite, how long it stays, and what runs when that time is over.</summary>
public sealed class AnimationProperties
{
    public Sprite? sprite;

    /// <summary>Seconds of game time the sprite stays (before the animator's speed).</summary>
    public float afterDelay;

    public List<Action> myEvent = [];
}
