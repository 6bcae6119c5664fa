namespace Shardkeep.Engine.Persistence;

/// <summary>The kinds of value a tagged-values file can hold.</summary>
public enum TaggedValueKind
{
    /// <summary>32-bit signed integer.</summary>
    Integer,

    /// <summary>32-bit IEEE 754 float.</summary>
    Float,

    /// <summary>Boolean, one byte 0 or 1.</summary>
    Boolean,

    /// <summary>Unsigned 8-bit byte (enumeration values).</summary>
    Byte,

    /// <summary>UTF-8 text with a 7-bit length prefix.</summary>
    Text,
}
