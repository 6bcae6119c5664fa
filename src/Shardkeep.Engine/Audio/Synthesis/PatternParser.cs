/*
 * Turns one pattern line into note events whose starts are ticks from the beginning of the line.
 * Parse walks the tokens once, carrying a running tick, length and velocity; a token changes that
 * state, adds an event or stretches the last one. ReadLength and ReadChord decode what follows ':'
 * and '+', and the presence of a kit decides whether a head is looked up as a drum piece or read
 * as a note name. Problems are thrown as RecipeFieldException, nearly always with the token's
 * position. ScorePlan.From relies on the returned length being whole bars.
 */
using System.Globalization;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// Reads a pattern line: notes (<c>C4</c>, <c>D#5:8</c>, chords <c>A3+3+7:2</c>), drum pieces (<c>k:8</c>),
/// rests (<c>r</c>), ties (<c>-</c>), velocity (<c>v0.6</c>) and bar lines (<c>|</c>), with lengths
/// 1, 2, 4, 8, 16, 32, 64, dotted (<c>4.</c>) or triplet (<c>8t</c>); a token without a length takes
/// the previous one. Bar lines are checked against the time signature.
/// </summary>
internal static class PatternParser
{
    /// <summary>
    /// Since 192 is 3 × 64, a 64th is 3 ticks and even its triplet is a whole 2 ticks.
    /// </summary>
    public const int TicksPerWhole = 192;

    /// <summary>
    /// A null kit means the heads are note names. A blank line is accepted here and gives no events
    /// and a length of 0; ScorePlan.From refuses a pattern that ends up with that length.
    /// </summary>
    public static List<NoteEvent> Parse(string line, string field, int ticksPerBar, int ticksPerBeat, IReadOnlyList<string>? kit, out int lengthTicks)
    {
        var events = new List<NoteEvent>();
        var tick = 0;
        // Until a token names a length, notes are quarters: 48 ticks.
        var length = TicksPerWhole / 4;
        var velocity = 1.0;
        var bar = 1;
        var barStart = 0;
        var lastWasNote = false;
        var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (var t = 0; t < tokens.Length; t++)
        {
            var token = tokens[t];
            // Built only when a check fails. Positions count from 1 and include bar lines and
            // velocity tokens.
            string Where() => $"token {t + 1} '{token}'";
            if (token == "|")
            {
                // Measured from the previous bar line, so in 4/4 (192 ticks) "C4:4 C4 C4 |" fails
                // with 144 ticks, or 3 beats. A line may leave bar lines out, but once one is
                // written it must close exactly one bar.
                if (tick - barStart != ticksPerBar)
                    throw new RecipeFieldException(field, $"bar {bar} holds {Beats(tick - barStart, ticksPerBeat)} beats, not {Beats(ticksPerBar, ticksPerBeat)} (at {Where()})");
                bar++;
                barStart = tick;
                continue;
            }
            // A digit or point has to follow the 'v', so a drum piece named "v", or "v:8", still
            // reaches the kit lookup below.
            if (token[0] == 'v' && token.Length > 1 && (char.IsAsciiDigit(token[1]) || token[1] == '.'))
            {
                if (!double.TryParse(token.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity is < 0 or > 1)
                    throw new RecipeFieldException(field, $"{Where()}: a velocity is v0 .. v1");
                continue;
            }

            var colon = token.IndexOf(':');
            var head = colon < 0 ? token.AsSpan() : token.AsSpan(0, colon);
            // The new length is kept for later tokens, and a rest or tie can set it too.
            if (colon >= 0)
                length = ReadLength(token.AsSpan(colon + 1), field, Where);
            if (head is "r")
            {
                tick += length;
                lastWasNote = false;
            }
            else if (head is "-")
            {
                // Bar lines and velocities leave this flag alone, so a tie may cross a bar line; a
                // rest clears it. When it is set, events holds at least one entry for the lookup
                // below.
                if (!lastWasNote)
                    throw new RecipeFieldException(field, $"{Where()}: a tie needs a note before it");
                var last = events[^1];
                // The event is a value, so the longer copy has to be stored back. "C4:4 -:8" gives
                // one event of 48 + 24 = 72 ticks.
                events[^1] = last with { Length = last.Length + length };
                tick += length;
            }
            else if (kit is not null)
            {
                var piece = IndexOf(kit, head);
                if (piece < 0)
                    throw new RecipeFieldException(field, $"{Where()}: no drum piece '{head.ToString()}' in the kit ({string.Join(", ", kit)})");
                // The piece is stored as its index in the kit, which Sequencer.RenderKit uses to
                // pick the rendered sound.
                events.Add(new NoteEvent(tick, length, 0, [], velocity, piece));
                tick += length;
                lastWasNote = true;
            }
            else
            {
                var plus = head.IndexOf('+');
                var name = plus < 0 ? head : head[..plus];
                if (!NoteNames.TryParse(name, out var note))
                    throw new RecipeFieldException(field, $"{Where()}: '{name.ToString()}' is not a note (like C4, D#5, Bb3), a rest 'r' or a tie '-'");
                // A single note carries an empty chord, while ReadChord's result includes the root
                // as 0.
                var chord = plus < 0 ? [] : ReadChord(head[plus..], field, Where);
                events.Add(new NoteEvent(tick, length, note, chord, velocity, -1));
                tick += length;
                lastWasNote = true;
            }
        }
        // The last bar needs no closing bar line, so its fill is checked here.
        if (tick % ticksPerBar != 0)
            throw new RecipeFieldException(field, $"the line ends {Beats(tick - barStart, ticksPerBeat)} beats into bar {bar}; patterns are whole bars");
        lengthTicks = tick;
        return events;
    }

    private static int ReadLength(ReadOnlySpan<char> text, string field, Func<string> where)
    {
        var factor = 1.0;
        if (text.EndsWith("."))
        {
            factor = 1.5;
            text = text[..^1];
        }
        else if (text.EndsWith("t"))
        {
            factor = 2.0 / 3.0;
            text = text[..^1];
        }
        // NumberStyles.None takes digits alone, so an empty length, a sign, or the point left over
        // from "4.t" is refused.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var division) || division is not (1 or 2 or 4 or 8 or 16 or 32 or 64))
            throw new RecipeFieldException(field, $"{where()}: a length is 1, 2, 4, 8, 16, 32 or 64, optionally dotted (4.) or triplet (8t)");
        // For example "8." is 24 × 1.5 = 36 and "8t" is 24 × 2/3 = 16, but "64." would be 4.5
        // ticks and is refused below.
        var ticks = TicksPerWhole / (double)division * factor;
        if (ticks != Math.Floor(ticks))
            throw new RecipeFieldException(field, $"{where()}: that length is finer than the score's 1/192 grid");
        return (int)ticks;
    }

    private static double[] ReadChord(ReadOnlySpan<char> text, string field, Func<string> where)
    {
        // The root comes first, so "+3+7" becomes [0, 3, 7].
        var offsets = new List<double> { 0 };
        foreach (var range in text[1..].Split('+'))
        {
            // The ranges count from after the leading '+', so they must be applied to that same
            // slice.
            var part = text[1..][range];
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var offset) || offset is < 1 or > 24)
                throw new RecipeFieldException(field, $"{where()}: chord steps are +1 .. +24 semitones");
            offsets.Add(offset);
        }
        return [.. offsets];
    }

    private static int IndexOf(IReadOnlyList<string> names, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (name.SequenceEqual(names[i]))
                return i;
        }
        return -1;
    }

    private static string Beats(int ticks, int ticksPerBeat) => ((double)ticks / ticksPerBeat).ToString("0.##", CultureInfo.InvariantCulture);
}
