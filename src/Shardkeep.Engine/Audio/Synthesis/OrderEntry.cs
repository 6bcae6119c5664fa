namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>One step of a score's order list: which pattern, transposed by how many semitones, and its length in ticks.</summary>
internal readonly record struct OrderEntry(int Pattern, int Transpose, int LengthTicks);
