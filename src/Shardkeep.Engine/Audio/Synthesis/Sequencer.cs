namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// Renders a score (<c>assets/audio/music/*.json</c>) to one stereo clip.
/// <para>
/// A looping score is rendered as the order list played once, followed by the loop's first
/// <c>T</c> frames played again, where <c>T</c> is longer than any note's ring-out past its slot.
/// The clip's loop start is the loop's start plus <c>T</c>: at both ends of the jump only the
/// loop's own notes sound, rendered identically, so the seam is continuous (exactly, but for the
/// DC filter's memory, which has faded out by then) and the last notes' tails are heard over the
/// loop's head. A score that does not loop ends with its tails.
/// </para>
/// </summary>
public static class Sequencer
{
    /// <summary>A note cut by the next one on its channel fades out over this long.</summary>
    private const double ChokeSeconds = 0.004;

    /// <summary>
    /// Renders a score given as JSON text; problems are content errors naming the file, line and
    /// field. A cancelled render stops between notes with an <see cref="OperationCanceledException"/>.
    /// </summary>
    public static AudioClip RenderScore(string name, string json, string file, int sampleRate = AudioSystem.DefaultSampleRate,
        CancellationToken cancellation = default)
    {
        var score = RecipeReader.Parse<ScoreDefinition>(json, file);
        var plan = RecipeReader.Check(json, file, () => ScorePlan.From(score));
        return RecipeReader.Check(json, file, () => Render(name, plan, sampleRate, cancellation));
    }

    /// <summary>Reads and checks a score without rendering it: bad content is the same error a render gives.</summary>
    public static void CheckScore(string json, string file)
    {
        var score = RecipeReader.Parse<ScoreDefinition>(json, file);
        RecipeReader.Check(json, file, () => ScorePlan.From(score));
    }

    internal static AudioClip Render(string name, ScorePlan plan, int sampleRate, CancellationToken cancellation = default)
    {
        // Whole frames per tick keep every note on exactly the same frame grid in both passes of the loop.
        var framesPerTick = (int)Math.Round(sampleRate * 60.0 / (plan.Tempo * plan.TicksPerBeat));
        if (framesPerTick < 1)
            throw new RecipeFieldException("tempo", "too fast for the sample rate");
        var chokeFrames = (int)Math.Round(ChokeSeconds * sampleRate);
        // At least a quarter second, so the DC filter has forgotten what came before either side of the seam.
        var tailFrames = Math.Max(TailFrames(plan, sampleRate) + chokeFrames + 1, sampleRate / 4);

        // The order played once, then (looping) the entries from the loop start again.
        var entries = new List<(OrderEntry Entry, int Index, int StartTick)>();
        var tick = 0;
        var loopStartTick = 0;
        for (var o = 0; o < plan.Order.Length; o++)
        {
            if (o == plan.LoopStart)
                loopStartTick = tick;
            entries.Add((plan.Order[o], o, tick));
            tick += plan.Order[o].LengthTicks;
        }
        var endTick = tick;
        long loopStartFrame = 0;
        long clipFrames;
        if (plan.Loop)
        {
            var loopFrames = (long)(endTick - loopStartTick) * framesPerTick;
            if (tailFrames >= loopFrames)
                throw new RecipeFieldException("order", "the loop is shorter than the instruments' ring-out; make it longer or the releases shorter");
            for (var o = plan.LoopStart; o < plan.Order.Length && tick < endTick + (tailFrames / framesPerTick) + 1; o++)
            {
                entries.Add((plan.Order[o], o, tick));
                tick += plan.Order[o].LengthTicks;
            }
            loopStartFrame = (long)loopStartTick * framesPerTick + tailFrames;
            clipFrames = (long)endTick * framesPerTick + tailFrames;
        }
        else
        {
            clipFrames = (long)endTick * framesPerTick + tailFrames;
        }
        if (clipFrames > 10L * 60 * sampleRate)
            throw new RecipeFieldException("order", "the score is longer than 10 minutes");

        var frames = (int)clipFrames;
        var mix = new float[2 * frames];
        var scratch = new float[sampleRate];
        for (var i = 0; i < plan.Instruments.Length; i++)
        {
            var instrument = plan.Instruments[i];
            var (left, right) = (MathF.Min(1f, 1f - (float)instrument.Pan), MathF.Min(1f, 1f + (float)instrument.Pan));
            if (instrument.Patch is { } patch)
                RenderTonal(plan, i, patch, entries, framesPerTick, chokeFrames, sampleRate, mix, left, right, ref scratch, cancellation);
            else
                RenderKit(plan, i, instrument, entries, framesPerTick, sampleRate, mix, left, right, cancellation);
        }

        Synthesizer.Scale(mix, AudioMixer.DecibelsToLinear((float)plan.GainDecibels));
        Synthesizer.RemoveDc(mix, 2, sampleRate);
        Synthesizer.LimitPeak(mix);
        return new AudioClip(name, sampleRate, 2, mix, (int)loopStartFrame, plan.Loop);
    }

    private static void RenderTonal(ScorePlan plan, int instrument, VoicePatch patch, List<(OrderEntry Entry, int Index, int StartTick)> entries,
        int framesPerTick, int chokeFrames, int sampleRate, float[] mix, float left, float right, ref float[] scratch, CancellationToken cancellation)
    {
        var frames = mix.Length / 2;
        // Flatten the channel's notes first: each note is cut where the next one starts.
        var notes = new List<(long Start, NoteEvent Note, int Transpose, uint Seed)>();
        foreach (var (entry, index, startTick) in entries)
        {
            var line = plan.Lines[entry.Pattern][instrument];
            for (var n = 0; n < line.Count; n++)
            {
                var seed = patch.Seed ^ (uint)(index * 7919 + n * 104729);
                notes.Add(((long)(startTick + line[n].Start) * framesPerTick, line[n], entry.Transpose, seed));
            }
        }
        for (var n = 0; n < notes.Count; n++)
        {
            var (start, note, transpose, seed) = notes[n];
            if (start >= frames)
                break;
            cancellation.ThrowIfCancellationRequested();
            var held = note.Length * framesPerTick * patch.Gate / sampleRate;
            var length = VoiceRenderer.FrameCount(patch, held, sampleRate);
            // The last note of the channel, and every note of an overlapping instrument, rings out in full.
            var cut = n + 1 < notes.Count && !patch.Overlap ? notes[n + 1].Start - start : length;
            var count = (int)Math.Min(Math.Min(length, cut + chokeFrames), frames - start);
            if (scratch.Length < count)
                scratch = new float[count];
            var voice = scratch.AsSpan(0, count);
            voice.Clear();
            var hertz = NoteNames.MidiToHertz(note.Note + transpose);
            VoiceRenderer.Render(patch, hertz, held, note.Velocity, seed, sampleRate, voice, note.Chord);
            if (cut < count)
            {
                for (var f = (int)cut; f < count; f++)
                    voice[f] *= (float)(count - f) / (count - cut + 1);
            }
            AddStereo(voice, mix, start, left, right);
        }
    }

    private static void RenderKit(ScorePlan plan, int instrument, ScoreInstrument kit, List<(OrderEntry Entry, int Index, int StartTick)> entries,
        int framesPerTick, int sampleRate, float[] mix, float left, float right, CancellationToken cancellation)
    {
        var frames = mix.Length / 2;
        var pieces = new float[kit.Kit.Length][];
        for (var p = 0; p < pieces.Length; p++)
            pieces[p] = Synthesizer.Render(kit.Kit[p], sampleRate);
        foreach (var (entry, _, startTick) in entries)
        {
            cancellation.ThrowIfCancellationRequested();
            var line = plan.Lines[entry.Pattern][instrument];
            foreach (var hit in line)
            {
                var start = (long)(startTick + hit.Start) * framesPerTick;
                if (start >= frames)
                    break;
                var piece = pieces[hit.Piece];
                var count = (int)Math.Min(piece.Length, frames - start);
                var gain = (float)(hit.Velocity * kit.Volume);
                AddStereo(piece.AsSpan(0, count), mix, start, left * gain, right * gain);
            }
        }
    }

    private static void AddStereo(ReadOnlySpan<float> voice, float[] mix, long start, float left, float right)
    {
        var at = (int)(2 * start);
        for (var f = 0; f < voice.Length; f++)
        {
            mix[at + 2 * f] += voice[f] * left;
            mix[at + 2 * f + 1] += voice[f] * right;
        }
    }

    /// <summary>The longest any note can ring past the end of its slot.</summary>
    private static int TailFrames(ScorePlan plan, int sampleRate)
    {
        var seconds = 0.0;
        foreach (var instrument in plan.Instruments)
        {
            if (instrument.Patch is { } patch)
                seconds = Math.Max(seconds, patch.Tail);
            foreach (var piece in instrument.Kit)
                seconds = Math.Max(seconds, piece.Length);
        }
        return (int)Math.Ceiling(seconds * sampleRate);
    }
}
