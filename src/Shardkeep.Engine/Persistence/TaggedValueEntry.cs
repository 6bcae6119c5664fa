namespace Shardkeep.Engine.Persistence;

/// <summary>Where one entry sits in a file's bytes: the whole entry, and its value inside it.</summary>
internal readonly record struct TaggedValueEntry(string Tag, int TypeCode, int Offset, int Length, int ValueOffset, int ValueLength);
