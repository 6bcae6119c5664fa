namespace Shardkeep.Engine.Input;

/// <summary>
/// The result of <see cref="ControlBindings.Rebind"/>: the outcome, the other control that lost the
/// key or button (or the fixed action that holds it, when refused), and what the other control took
/// in exchange on a swap.
/// </summary>
public readonly record struct RebindResult(RebindOutcome Outcome, RebindableControl? Other = null, InputAction? FixedHolder = null, InputBinding? GivenInExchange = null);
