namespace Shardkeep.Game.Heroes;

/// <summary>The Wizard's input: the shared rules, enabled and disabled by the Wizard's own lock handler.</summary>
public sealed class WizardInputController : PlayerInputController;
