namespace Shardkeep.Game.Heroes;

/// <summary>How long a hero's power lasts, how long it then rests, and how many souls it costs.</summary>
public sealed record SpecialPowerProperties(float duration, float coolDown, float cost);
