namespace Shardkeep.Engine.Input;

/// <summary>What a rebind did.</summary>
public enum RebindOutcome
{
    /// <summary>The control now has only the new key or button.</summary>
    Bound,

    /// <summary>Bound, and another control of the group gave the key or button up.</summary>
    TakenFromOther,

    /// <summary>Bound, and the other control, left with nothing, took the old key or button in exchange.</summary>
    Swapped,

    /// <summary>Nothing changed: the key or button belongs to a fixed action of the group, or is not a key or button.</summary>
    Refused,

    /// <summary>
    /// Nothing changed: another control would be left with nothing, and the old key or button it
    /// would take is not free for it (a fixed action of its group reads it, or a control used with it has it).
    /// </summary>
    Stranded,
}
