namespace Shardkeep.Tests.Game.Persistence.FileFormat;

/// <summary>One entry of a save file as the layout table describes it: its tag, type code, length field and value.</summary>
internal sealed record LayoutEntry(string Tag, uint TypeCode, int Length, object Value);
