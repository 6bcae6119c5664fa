using Shardkeep.Game.Core;

namespace Shardkeep.Game.Heroes;

/// <summary>One hero's entry in the hero data file: its power's timing and cost, and what it does.</summary>
public sealed record HeroData(PlayableCharacter hero, float duration, float coolDown, float cost, string power)
{
    public SpecialPowerProperties SpecialPowerProperties => new(duration, coolDown, cost);
}
