namespace Shardkeep.Game.Heroes;

/// <summary>The Necromancer's input: the shared rules, enabled and disabled by the Necromancer's own lock handler.</summary>
public sealed class NecromancerInputController : PlayerInputController;
