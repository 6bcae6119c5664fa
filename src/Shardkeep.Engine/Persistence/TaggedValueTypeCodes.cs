namespace Shardkeep.Engine.Persistence;

/// <summary>
/// The fixed 32-bit type code stored in every entry, one per kind, and the value size each kind
/// has. The codes are part of the file format: never change them.
/// </summary>
public static class TaggedValueTypeCodes
{
    public const int Integer = unchecked((int)0xE2A80856);
    public const int Float = 0x6E3ED76B;
    public const int Boolean = unchecked((int)0xAD4D7C9C);
    public const int Byte = 0x369FC2DB;
    public const int Text = unchecked((int)0xFDE9F1EE);

    public static int Of(TaggedValueKind kind) => kind switch
    {
        TaggedValueKind.Integer => Integer,
        TaggedValueKind.Float => Float,
        TaggedValueKind.Boolean => Boolean,
        TaggedValueKind.Byte => Byte,
        TaggedValueKind.Text => Text,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a tagged value kind"),
    };

    public static bool TryGetKind(int typeCode, out TaggedValueKind kind)
    {
        switch (typeCode)
        {
            case Integer:
                kind = TaggedValueKind.Integer;
                return true;
            case Float:
                kind = TaggedValueKind.Float;
                return true;
            case Boolean:
                kind = TaggedValueKind.Boolean;
                return true;
            case Byte:
                kind = TaggedValueKind.Byte;
                return true;
            case Text:
                kind = TaggedValueKind.Text;
                return true;
            default:
                kind = default;
                return false;
        }
    }

    /// <summary>The value size in bytes of a fixed-size kind; -1 for text, whose size varies.</summary>
    public static int FixedValueLength(TaggedValueKind kind) => kind switch
    {
        TaggedValueKind.Integer or TaggedValueKind.Float => 4,
        TaggedValueKind.Boolean or TaggedValueKind.Byte => 1,
        _ => -1,
    };

    /// <summary>The kind as a phrase for error messages ("an integer").</summary>
    public static string Describe(TaggedValueKind kind) => kind switch
    {
        TaggedValueKind.Integer => "an integer",
        TaggedValueKind.Float => "a float",
        TaggedValueKind.Boolean => "a boolean",
        TaggedValueKind.Byte => "a byte",
        TaggedValueKind.Text => "a text",
        _ => "an unknown kind",
    };

    /// <summary>The code as the file holds it, for messages: "0xE2A80856".</summary>
    public static string Format(int typeCode) => "0x" + typeCode.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}
