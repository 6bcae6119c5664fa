namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>One note or drum hit of a pattern line, in ticks (192 to a whole note).</summary>
internal readonly record struct NoteEvent(int Start, int Length, int Note, double[] Chord, double Velocity, int Piece);
