namespace Shardkeep.Game.Heroes;

/// <summary>The Wizard's movement: jumping, falling and landing drive the Wizard's falling parameter.</summary>
public sealed class WizardPlatformController : HeroPlatformController;
