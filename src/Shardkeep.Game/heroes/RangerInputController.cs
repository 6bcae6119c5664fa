namespace Shardkeep.Game.Heroes;

/// <summary>The Ranger's input: the shared rules, enabled and disabled by the Ranger's own lock handler.</summary>
public sealed class RangerInputController : PlayerInputController;
