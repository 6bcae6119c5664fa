/*
 * Turns the nullable fields of a voice or instrument definition into one immutable patch with
 * defaults applied, which VoiceRenderer reads. FromRecipe and FromInstrument are the two entry
 * points: each settles the wave, the pitch and a default seed, calls Build for the fields both
 * kinds share, then adds its own fields through a with-expression. The Read helpers turn text,
 * slides and arpeggio steps into renderer values. Problems found here raise a RecipeFieldException
 * carrying the field's path. The setters are private, so a patch cannot be altered from outside.
 */
using static Shardkeep.Engine.Audio.Synthesis.RecipeChecks;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A checked voice with every default filled in, ready for <see cref="VoiceRenderer"/>.</summary>
internal sealed record VoicePatch
{
    public const double DefaultVolume = 0.5;
    public const double DefaultAttack = 0.002;
    public const double DefaultRelease = 0.03;
    public const double DefaultGate = 0.9;
    public const double DefaultArpeggioRate = 24;

    public Waveform Wave { get; private init; }
    public double Duty { get; private init; } = 0.5;
    public double DutyEnd { get; private init; } = 0.5;
    public bool MetalNoise { get; private init; }
    public double Volume { get; private init; } = DefaultVolume;
    public double Delay { get; private init; }

    /// <summary>Seconds held before the release; null = until the clip ends.</summary>
    public double? HeldLength { get; private init; }

    /// <summary>The recipe's own pitch; 0 for instruments, which play the notes' pitches.</summary>
    public double FromHertz { get; private init; }

    /// <summary>
    /// Signed distance from the starting pitch, so one patch can slide from any note: the renderer
    /// ends at base * 2^(semitones / 12). With 0 and no vibrato or arpeggio, it skips pitch updates
    /// altogether.
    /// </summary>
    public double SlideSemitones { get; private init; }

    /// <summary>Seconds of the slide; null = the held length.</summary>
    public double? SlideTime { get; private init; }

    public SlideCurve Curve { get; private init; }
    public double VibratoRate { get; private init; }
    /// <summary>
    /// Semitones to either side of the pitch; 0 turns vibrato off. The renderer fades the depth in
    /// over 50 ms once VibratoDelay has passed.
    /// </summary>
    public double VibratoDepth { get; private init; }
    public double VibratoDelay { get; private init; }
    public double Attack { get; private init; } = DefaultAttack;
    public double Decay { get; private init; }
    /// <summary>
    /// Level held after the decay. At 1 the decay has nothing to fall to, so Decay is then
    /// inaudible.
    /// </summary>
    public double Sustain { get; private init; } = 1;
    public double Release { get; private init; } = DefaultRelease;

    /// <summary>Cut-offs in Hz; 0 = no filter.</summary>
    public double LowPass { get; private init; }
    public double LowPassEnd { get; private init; }
    public double HighPass { get; private init; }

    /// <summary>
    /// Semitone offsets cycled while the voice sounds; empty means none, and steps passed to
    /// VoiceRenderer.Render take their place. At 24 steps per second each lasts about 42 ms, so
    /// three offsets come round every 125 ms.
    /// </summary>
    public double[] ArpeggioSteps { get; private init; } = [];
    public double ArpeggioRate { get; private init; } = DefaultArpeggioRate;
    /// <summary>
    /// Extra passes after the first: a count of 2 sounds three times. RepeatInterval runs from
    /// start to start, so passes overlap when it is shorter than the held length plus release.
    /// </summary>
    public int RepeatCount { get; private init; }
    public double RepeatInterval { get; private init; }
    /// <summary>
    /// Factor applied again on each pass, so 0.5 gives levels 1, 0.5, 0.25. RepeatSemitones builds
    /// up the same way: 12 raises each pass an octave above the one before.
    /// </summary>
    public double RepeatDecay { get; private init; } = 0.5;
    public double RepeatSemitones { get; private init; }
    public uint Seed { get; private init; } = 1;
    /// <summary>
    /// Pan, Gate and Overlap are filled in by FromInstrument; a recipe voice keeps the defaults,
    /// and rendering an effect does not read them.
    /// </summary>
    public double Pan { get; private init; }
    public double Gate { get; private init; } = DefaultGate;

    /// <summary>Instruments: notes are not cut by the next one.</summary>
    public bool Overlap { get; private init; }

    /// <summary>How long the voice sounds past its held length: the release and the repeats.</summary>
    public double Tail => Release + RepeatCount * RepeatInterval;

    /// <summary>A recipe voice: it needs its own pitch.</summary>
    public static VoicePatch FromRecipe(VoiceDefinition definition, string field, int index)
    {
        var wave = ReadWave(definition.Wave, Join(field, "wave"));
        var pitch = definition.Pitch ?? throw new RecipeFieldException(Join(field, "pitch"), "missing");
        var pitchField = Join(field, "pitch");
        // For noise the pitch is the rate at which new random values are drawn, not a tone, so it
        // may go far beyond hearing. The renderer caps it at one new value per frame.
        var maxHertz = wave == Waveform.Noise ? 96000 : 20000;
        var from = pitch.From?.Hertz ?? throw new RecipeFieldException(Join(pitchField, "from"), "missing");
        from = Required(from, Join(pitchField, "from"), 1, maxHertz);
        // Must follow the range check on the starting pitch, because ReadSlide divides by it.
        var slide = ReadSlide(pitch, pitchField, from, maxHertz);
        // The default seed depends on the voice's position, so two noise voices in one recipe do
        // not play identical noise; index + 1 keeps the first voice from getting seed 0.
        // Reordering voices therefore changes their noise unless they set a seed.
        return Build(definition, field, wave, from, slide, (uint)(index + 1) * 0x9E3779B9u) with
        {
            Delay = Optional(definition.Delay, Join(field, "delay"), 0, 10, 0),
            HeldLength = definition.Length is null ? null : Optional(definition.Length, Join(field, "length"), 0, 10, 0),
        };
    }

    /// <summary>A tonal instrument: the notes give the pitch; the patch may still slide from it.</summary>
    public static VoicePatch FromInstrument(InstrumentDefinition definition, string field, int index)
    {
        var wave = ReadWave(definition.Wave, Join(field, "wave"));
        Absent(definition.Delay, Join(field, "delay"), "instruments start with their notes");
        Absent(definition.Length, Join(field, "length"), "instruments hold each note for its length (see 'gate')");
        double slide = 0;
        // Only the semitone slide is read here; Build still picks up the slide's time and curve
        // from the same pitch object.
        if (definition.Pitch is { } pitch)
        {
            var pitchField = Join(field, "pitch");
            Absent(pitch.From, Join(pitchField, "from"), "instruments take their pitch from the notes; slide with 'semitones'");
            Absent(pitch.To, Join(pitchField, "to"), "instruments take their pitch from the notes; slide with 'semitones'");
            slide = Optional(pitch.Semitones, Join(pitchField, "semitones"), -96, 96, 0);
        }
        // The starting pitch of 0 is a placeholder, as the caller supplies each note's hertz when
        // rendering. The multiplier differs from the recipe one, so the same index yields another
        // default seed.
        return Build(definition, field, wave, 0, slide, (uint)(index + 1) * 0x85EBCA6Bu) with
        {
            Pan = Optional(definition.Pan, Join(field, "pan"), -1, 1, 0),
            Gate = Optional(definition.Gate, Join(field, "gate"), 0.05, 1, DefaultGate),
            Overlap = definition.Overlap ?? false,
        };
    }

    private static VoicePatch Build(VoiceDefinition definition, string field, Waveform wave, double from, double slide, uint defaultSeed)
    {
        // The renderer reads duty for square waves only and the noise kind for noise only, so
        // these checks stop a setting that would have no effect.
        if (wave != Waveform.Square)
        {
            Absent(definition.Duty, Join(field, "duty"), "only square voices have a duty");
            Absent(definition.DutyEnd, Join(field, "dutyEnd"), "only square voices have a duty");
        }
        if (wave != Waveform.Noise)
            Absent(definition.Noise, Join(field, "noise"), "only noise voices have a noise kind");
        // Read ahead of the initializer because it is also the default for DutyEnd: with duty 0.25
        // and no dutyEnd, the sweep runs from 0.25 to 0.25 and stays constant.
        var duty = Optional(definition.Duty, Join(field, "duty"), 0.05, 0.95, 0.5);
        // An empty envelope stands in for a missing one, so both cases pass through the same reads
        // and defaults below.
        var envelope = definition.Envelope ?? new EnvelopeDefinition();
        var envelopeField = Join(field, "envelope");
        var vibrato = definition.Vibrato;
        var vibratoField = Join(field, "vibrato");
        // The default 0 lies outside the allowed range on purpose: the renderer takes it as no
        // filter. It also becomes the default for LowPassEnd, which makes the sweep ratio 1.
        var lowPass = Optional(definition.LowPass, Join(field, "lowPass"), 20, 20000, 0);
        // With LowPass at 0 the renderer skips the filter, so an end value alone would do nothing.
        if (definition.LowPassEnd is not null && definition.LowPass is null)
            throw new RecipeFieldException(Join(field, "lowPassEnd"), "needs a 'lowPass' to sweep from");
        var arpeggio = definition.Arpeggio;
        var arpeggioField = Join(field, "arpeggio");
        var repeat = definition.Repeat;
        var repeatField = Join(field, "repeat");
        return new VoicePatch
        {
            Wave = wave,
            Duty = duty,
            DutyEnd = Optional(definition.DutyEnd, Join(field, "dutyEnd"), 0.05, 0.95, duty),
            MetalNoise = ReadNoise(definition.Noise, Join(field, "noise")),
            Volume = Optional(definition.Volume, Join(field, "volume"), 0, 1, DefaultVolume),
            FromHertz = from,
            SlideSemitones = slide,
            SlideTime = definition.Pitch?.Time is null ? null : Optional(definition.Pitch.Time, Join(Join(field, "pitch"), "time"), 0.001, 10, 0),
            Curve = ReadCurve(definition.Pitch?.Curve, Join(Join(field, "pitch"), "curve")),
            VibratoRate = vibrato is null ? 0 : Required(vibrato.Rate, Join(vibratoField, "rate"), 0.1, 40),
            VibratoDepth = vibrato is null ? 0 : Required(vibrato.Depth, Join(vibratoField, "depth"), 0, 12),
            VibratoDelay = vibrato is null ? 0 : Optional(vibrato.Delay, Join(vibratoField, "delay"), 0, 10, 0),
            Attack = Optional(envelope.Attack, Join(envelopeField, "attack"), 0, 10, DefaultAttack),
            Decay = Optional(envelope.Decay, Join(envelopeField, "decay"), 0, 10, 0),
            Sustain = Optional(envelope.Sustain, Join(envelopeField, "sustain"), 0, 1, 1),
            Release = Optional(envelope.Release, Join(envelopeField, "release"), 0, 10, DefaultRelease),
            LowPass = lowPass,
            LowPassEnd = Optional(definition.LowPassEnd, Join(field, "lowPassEnd"), 20, 20000, lowPass),
            HighPass = Optional(definition.HighPass, Join(field, "highPass"), 10, 20000, 0),
            ArpeggioSteps = arpeggio is null ? [] : ReadSteps(arpeggio.Steps, Join(arpeggioField, "steps")),
            ArpeggioRate = arpeggio is null ? DefaultArpeggioRate : Optional(arpeggio.Rate, Join(arpeggioField, "rate"), 1, 200, DefaultArpeggioRate),
            RepeatCount = repeat is null ? 0 : Optional(repeat.Count, Join(repeatField, "count"), 1, 32, 1),
            RepeatInterval = repeat is null ? 0 : Required(repeat.Interval, Join(repeatField, "interval"), 0.005, 5),
            RepeatDecay = repeat is null ? 0.5 : Optional(repeat.Decay, Join(repeatField, "decay"), 0, 1, 0.5),
            RepeatSemitones = repeat is null ? 0 : Optional(repeat.Semitones, Join(repeatField, "semitones"), -24, 24, 0),
            Seed = definition.Seed is { } seed ? (uint)seed : defaultSeed,
        };
    }

    /// <summary>
    /// Yields the slide in semitones, whichever way the recipe states it; with neither 'to' nor
    /// 'semitones' the result is 0 and the pitch stays put.
    /// </summary>
    private static double ReadSlide(PitchDefinition pitch, string field, double from, double maxHertz)
    {
        if (pitch.To is not null && pitch.Semitones is not null)
            throw new RecipeFieldException(Join(field, "semitones"), "give either 'to' or 'semitones', not both");
        // An octave is 12 semitones: 440 to 880 Hz gives 12, 880 to 220 Hz gives -24. This route
        // is bounded by the hertz range, not by the 96 semitones below.
        if (pitch.To is { } to)
            return 12 * Math.Log2(Required(to.Hertz, Join(field, "to"), 1, maxHertz) / from);
        return Optional(pitch.Semitones, Join(field, "semitones"), -96, 96, 0);
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Square" is refused. A wave has no default, and
    /// null gets its own message.
    /// </summary>
    private static Waveform ReadWave(string? text, string field) => text switch
    {
        "square" => Waveform.Square,
        "triangle" => Waveform.Triangle,
        "saw" => Waveform.Saw,
        "sine" => Waveform.Sine,
        "noise" => Waveform.Noise,
        null => throw new RecipeFieldException(field, "missing (square, triangle, saw, sine or noise)"),
        _ => throw new RecipeFieldException(field, $"'{text}' is not one of square, triangle, saw, sine, noise"),
    };

    /// <summary>
    /// Runs for every wave; Build has by then checked that other waves carry no noise kind, so they
    /// end up with false.
    /// </summary>
    private static bool ReadNoise(string? text, string field) => text switch
    {
        null or "white" => false,
        "metal" => true,
        _ => throw new RecipeFieldException(field, $"'{text}' is not one of white, metal"),
    };

    private static SlideCurve ReadCurve(string? text, string field) => text switch
    {
        null or "exponential" => SlideCurve.Exponential,
        "linear" => SlideCurve.Linear,
        "easeOut" => SlideCurve.EaseOut,
        "easeIn" => SlideCurve.EaseIn,
        _ => throw new RecipeFieldException(field, $"'{text}' is not one of exponential, linear, easeOut, easeIn"),
    };

    /// <summary>
    /// A missing list and an empty one differ: the first is allowed and gives no steps, the second
    /// is an error.
    /// </summary>
    private static double[] ReadSteps(List<double>? steps, string field)
    {
        // No steps: only the chords written in a score's notes arpeggiate.
        if (steps is null)
            return [];
        if (steps.Count == 0)
            throw new RecipeFieldException(field, "needs 1 to 16 semitone offsets (or leave it out)");
        if (steps.Count > 16)
            throw new RecipeFieldException(field, $"{steps.Count} steps; at most 16");
        // Copied into a new array, so the patch does not share the definition's mutable list.
        var result = new double[steps.Count];
        for (var i = 0; i < steps.Count; i++)
            result[i] = Required(steps[i], $"{field}[{i}]", -48, 48);
        return result;
    }
}
