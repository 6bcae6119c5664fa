namespace Shardkeep.Game.Heroes;

/// <summary>A named frame list of a <see cref="SpriteAnimator"/>; with <see cref="useFpsInsteadDelays"/> every frame lasts 1 / <see cref="frameRate"/>.</summary>
public sealed class Animations
{
    public string animName = "";
    public List<AnimationProperties> spritesAndDelayList = [];
    public bool useFpsInsteadDelays;
    public int frameRate = 18;
}
