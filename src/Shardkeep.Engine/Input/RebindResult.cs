namespace Shardkeep.Engine.Input;

/// <summary>
/// The result of <see cref="ControlBindings.Rebind"/>: the outcome; the other control that lost the
/// key or button (on a swap, the one that took the old one; when stranded, the one that could not),
/// or the fixed action that holds it when refused; what was given in exchange; and every control
/// that gave the key or button up (more than one for a control in several groups).
/// </summary>
public readonly record struct RebindResult(
    RebindOutcome Outcome,
    RebindableControl? Other = null,
    InputAction? FixedHolder = null,
    InputBinding? GivenInExchange = null,
    IReadOnlyList<RebindableControl>? Others = null);
