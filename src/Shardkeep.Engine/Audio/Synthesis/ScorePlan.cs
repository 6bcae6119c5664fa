/*
 * Validates a score and resolves its names into array indexes, so Sequencer can render without
 * lookups by name. From works in dependency order: the time signature gives the bar length,
 * instruments come before patterns because a line is read according to its instrument's kit, and
 * patterns come before the order list because entries copy their lengths. The first problem found
 * stops the work with a RecipeFieldException. Times stay in ticks here; Sequencer converts them to
 * frames.
 */
using System.Globalization;
using static Shardkeep.Engine.Audio.Synthesis.RecipeChecks;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A checked score: instruments, and every pattern line read into note events.</summary>
internal sealed class ScorePlan
{
    public const int MaxInstruments = 8;

    public double Tempo { get; private init; }
    public int BeatsPerBar { get; private init; }
    public int BeatUnit { get; private init; }
    public bool Loop { get; private init; }
    /// <summary>
    /// An index into Order, not a tick; 0 when the score does not loop.
    /// </summary>
    public int LoopStart { get; private init; }
    public double GainDecibels { get; private init; }
    public ScoreInstrument[] Instruments { get; private init; } = [];

    /// <summary>The order list resolved: each entry's pattern (index into the lines), its transposition and length.</summary>
    public OrderEntry[] Order { get; private init; } = [];

    /// <summary>[pattern][instrument] → the events of that line (empty when the pattern leaves it out).</summary>
    public List<NoteEvent>[][] Lines { get; private init; } = [];

    /// <summary>
    /// Exact, because ReadTimeSignature admits only units that divide 192.
    /// </summary>
    public int TicksPerBeat => PatternParser.TicksPerWhole / BeatUnit;

    public static ScorePlan From(ScoreDefinition definition)
    {
        var tempo = Required(definition.Tempo, "tempo", 20, 400);
        var (beats, unit) = ReadTimeSignature(definition.TimeSignature ?? "4/4");
        var ticksPerBeat = PatternParser.TicksPerWhole / unit;
        // For 6/8 a beat is 192 / 8 = 24 ticks and a bar 6 × 24 = 144.
        var ticksPerBar = beats * ticksPerBeat;

        if (definition.Instruments is null || definition.Instruments.Count == 0)
            throw new RecipeFieldException("instruments", "needs at least one instrument");
        if (definition.Instruments.Count > MaxInstruments)
            throw new RecipeFieldException("instruments", $"{definition.Instruments.Count} instruments; at most {MaxInstruments}");
        var instruments = new ScoreInstrument[definition.Instruments.Count];
        // Kept in step with the instruments array, so a name's position here is its instrument's
        // index.
        var names = new List<string>();
        var index = 0;
        foreach (var (name, instrument) in definition.Instruments)
        {
            instruments[index] = ScoreInstrument.From(name, instrument, $"instruments.{name}", index);
            names.Add(name);
            index++;
        }

        if (definition.Patterns is null || definition.Patterns.Count == 0)
            throw new RecipeFieldException("patterns", "needs at least one pattern");
        var patternNames = new List<string>();
        var lines = new List<NoteEvent>[definition.Patterns.Count][];
        var patternLengths = new int[definition.Patterns.Count];
        var p = 0;
        foreach (var (patternName, pattern) in definition.Patterns)
        {
            var patternField = $"patterns.{patternName}";
            if (pattern is null || pattern.Count == 0)
                throw new RecipeFieldException(patternField, "needs at least one instrument line");
            lines[p] = new List<NoteEvent>[instruments.Length];
            // -1 means no line has been read yet; 0 cannot serve, as it is the length of a blank
            // line.
            var lengthTicks = -1;
            string? firstLine = null;
            foreach (var (instrumentName, line) in pattern)
            {
                var lineField = $"{patternField}.{instrumentName}";
                var i = names.IndexOf(instrumentName);
                if (i < 0)
                    throw new RecipeFieldException(lineField, $"no instrument '{instrumentName}' (the score has {string.Join(", ", names)})");
                // A null line is read as blank. Tonal instruments pass null kit names, which
                // selects note reading.
                var events = PatternParser.Parse(line ?? "", lineField, ticksPerBar, ticksPerBeat, instruments[i].KitNames, out var ticks);
                // All lines of a pattern must be equally long, since an order entry stores a
                // single length. Parse returns whole bars, so the divisions in the message are
                // exact.
                if (lengthTicks >= 0 && ticks != lengthTicks)
                    throw new RecipeFieldException(lineField, $"{ticks / ticksPerBar} bars long, but '{firstLine}' is {lengthTicks / ticksPerBar}");
                lengthTicks = ticks;
                firstLine ??= instrumentName;
                lines[p][i] = events;
            }
            // The lines agree in length by now, so 0 means all of them were blank.
            if (lengthTicks == 0)
                throw new RecipeFieldException(patternField, "is empty");
            // Instruments the pattern leaves out get an empty list, so Sequencer can loop over any
            // line without a null test.
            for (var i = 0; i < instruments.Length; i++)
                lines[p][i] ??= [];
            patternLengths[p] = lengthTicks;
            patternNames.Add(patternName);
            p++;
        }

        if (definition.Order is null || definition.Order.Count == 0)
            throw new RecipeFieldException("order", "needs at least one pattern name");
        var order = new OrderEntry[definition.Order.Count];
        for (var o = 0; o < order.Length; o++)
        {
            var field = $"order[{o}]";
            var (patternName, transpose) = ReadOrderEntry(definition.Order[o] ?? "", field);
            var pattern = patternNames.IndexOf(patternName);
            if (pattern < 0)
                throw new RecipeFieldException(field, $"no pattern '{patternName}'");
            // The same pattern may appear several times with different transpositions; the entries
            // share its events, and the shift is added when notes are rendered.
            order[o] = new OrderEntry(pattern, transpose, patternLengths[pattern]);
        }
        var loop = definition.Loop ?? true;
        // The upper limit is the last order entry, so this has to follow the check that the order
        // is not empty.
        var loopStart = Optional(definition.LoopStart, "loopStart", 0, order.Length - 1, 0);
        // Tests the definition rather than the resolved value, so an explicit 0 is refused as
        // well.
        if (!loop && definition.LoopStart is not null)
            throw new RecipeFieldException("loopStart", "a score that does not loop has no loop start");

        return new ScorePlan
        {
            Tempo = tempo,
            BeatsPerBar = beats,
            BeatUnit = unit,
            Loop = loop,
            LoopStart = loopStart,
            GainDecibels = Optional(definition.Gain, "gain", -40, 12, 0),
            Instruments = instruments,
            Order = order,
            Lines = lines,
        };
    }

    /// <summary>
    /// Beats run from 1 to 16 and the unit is 2, 4, 8 or 16, which keeps ticks per beat whole: 96,
    /// 48, 24 or 12.
    /// </summary>
    private static (int Beats, int Unit) ReadTimeSignature(string text)
    {
        var slash = text.IndexOf('/');
        // Above 0 rather than at least 0, so both a missing slash and a missing beat count fail.
        if (slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var beats)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var unit)
            && beats is >= 1 and <= 16 && unit is 2 or 4 or 8 or 16)
            return (beats, unit);
        throw new RecipeFieldException("timeSignature", $"'{text}' is not a time signature like 4/4, 3/4 or 6/8");
    }

    private static (string Pattern, int Transpose) ReadOrderEntry(string text, string field)
    {
        // The first sign after the opening character splits the entry, so "verse-2" is cut at 5
        // into "verse" and -2. A pattern whose name has a later '+' or '-' therefore cannot be
        // named in the order.
        var cut = text.IndexOfAny(['+', '-'], 1);
        if (cut < 0)
            return (text, 0);
        // The sign stays in the parsed part and gives the direction. Anything but digits after it
        // fails, as in "a-b".
        if (!int.TryParse(text.AsSpan(cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var transpose) || transpose is < -24 or > 24)
            throw new RecipeFieldException(field, $"'{text}': a transposition is +1 .. +24 or -1 .. -24 semitones, like \"chorus+5\"");
        return (text[..cut], transpose);
    }
}
