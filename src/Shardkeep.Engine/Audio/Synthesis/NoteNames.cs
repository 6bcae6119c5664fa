namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Note names like C4, D#5 or Bb3 (A4 = 440 Hz, C4 = MIDI note 60).</summary>
public static class NoteNames
{
    public const int LowestOctave = 0;
    public const int HighestOctave = 8;

    private static readonly int[] letterOffsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Reads a whole note name into a MIDI note number; false when it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int midiNote)
    {
        midiNote = 0;
        if (text.Length is < 2 or > 3 || text[0] is < 'A' or > 'G')
            return false;
        var semitone = letterOffsets[text[0] - 'A'];
        var at = 1;
        if (text[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (text[at] == 'b')
        {
            semitone--;
            at++;
        }
        if (at != text.Length - 1 || text[at] is < '0' or > '9')
            return false;
        var octave = text[at] - '0';
        if (octave is < LowestOctave or > HighestOctave)
            return false;
        midiNote = 12 * (octave + 1) + semitone;
        return true;
    }

    public static double MidiToHertz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);
}
