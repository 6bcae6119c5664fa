namespace Shardkeep.Game.Heroes;

/// <summary>The hero data file: one entry per hero.</summary>
public sealed record HeroesFile(HeroData[] heroes);
