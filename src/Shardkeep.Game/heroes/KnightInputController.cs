namespace Shardkeep.Game.Heroes;

/// <summary>The Knight's input: the shared rules, enabled and disabled by the Knight's own lock handler.</summary>
public sealed class KnightInputController : PlayerInputController;
