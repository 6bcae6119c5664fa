namespace Shardkeep.Game.Heroes;

/// <summary>The Warrior's input: the shared rules, enabled and disabled by the Warrior's own lock handler.</summary>
public sealed class WarriorInputController : PlayerInputController;
