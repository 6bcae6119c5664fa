namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// Renders one voice (one note) into a mono buffer: band-limited oscillator, pitch slide, vibrato
/// and arpeggio, ADSR envelope, low- and high-pass filters, then its repeats. The envelope starts
/// and ends at 0, so a voice never clicks; everything depends only on the patch, the note and the
/// seed, so the same note always renders to the same samples.
/// </summary>
internal static class VoiceRenderer
{
    private const int FilterUpdateFrames = 16;
    private const int PitchUpdateFrames = 8;

    /// <summary>Frames from the voice's start to the end of its last repeat's release.</summary>
    public static int FrameCount(VoicePatch patch, double heldSeconds, int sampleRate)
    {
        var one = Frames(heldSeconds, sampleRate) + ReleaseFrames(patch, sampleRate);
        return one + patch.RepeatCount * Frames(patch.RepeatInterval, sampleRate);
    }

    /// <summary>
    /// Adds the voice into <paramref name="destination"/> from its first sample, stopping at its end.
    /// <paramref name="arpeggio"/> replaces the patch's steps when not empty (chords in a score).
    /// </summary>
    public static void Render(VoicePatch patch, double baseHertz, double heldSeconds, double gain, uint seed, int sampleRate,
        Span<float> destination, ReadOnlySpan<double> arpeggio = default)
    {
        var steps = arpeggio.IsEmpty ? patch.ArpeggioSteps : arpeggio;
        var interval = Frames(patch.RepeatInterval, sampleRate);
        var level = gain;
        var hertz = baseHertz;
        for (var k = 0; k <= patch.RepeatCount; k++)
        {
            var offset = k * interval;
            if (offset >= destination.Length)
                break;
            RenderOnce(patch, hertz, heldSeconds, level, seed + (uint)k * 7919u, sampleRate, destination[offset..], steps);
            level *= patch.RepeatDecay;
            hertz *= Math.Pow(2, patch.RepeatSemitones / 12);
        }
    }

    private static void RenderOnce(VoicePatch patch, double baseHertz, double heldSeconds, double gain, uint seed, int sampleRate,
        Span<float> destination, ReadOnlySpan<double> steps)
    {
        var held = Frames(heldSeconds, sampleRate);
        var release = ReleaseFrames(patch, sampleRate);
        var total = held + release;
        var count = Math.Min(total, destination.Length);
        var attack = Math.Max(Frames(patch.Attack, sampleRate), Frames(0.001, sampleRate));
        var decay = Frames(patch.Decay, sampleRate);
        var sustain = patch.Sustain;
        var releaseLevel = HeldLevel(held, attack, decay, sustain);

        var rate = (double)sampleRate;
        var slideSeconds = patch.SlideTime ?? Math.Max(heldSeconds, 1.0 / rate);
        var slide = patch.SlideSemitones;
        var endHertz = baseHertz * Math.Pow(2, slide / 12);
        var wobbles = patch.VibratoDepth > 0 || steps.Length > 0;
        var constantPitch = slide == 0 && !wobbles;
        var maxStep = patch.Wave == Waveform.Noise ? 1.0 : 0.45;

        var lowPass = patch.LowPass;
        var lowPassRatio = lowPass > 0 ? patch.LowPassEnd / lowPass : 1;
        var highCoefficient = patch.HighPass > 0 ? OnePole(patch.HighPass, rate) : 0;
        double lowCoefficient = 0, low1 = 0, low2 = 0, high = 0;

        var noise = new NoiseSource(seed, patch.MetalNoise);
        var noiseValue = noise.Next();
        double phase = 0;
        var step = Math.Min(baseHertz / rate, maxStep);
        var volume = gain * patch.Volume;

        for (var i = 0; i < count; i++)
        {
            var t = i / rate;
            // Pitch moves at a control rate of 8 frames (0.2 ms): far finer than any slide can be heard.
            if (!constantPitch && i % PitchUpdateFrames == 0)
            {
                var x = Math.Min(1, t / slideSeconds);
                double hertz;
                if (patch.Curve == SlideCurve.Linear)
                {
                    hertz = baseHertz + (endHertz - baseHertz) * x;
                }
                else
                {
                    var shaped = patch.Curve switch
                    {
                        SlideCurve.EaseOut => 1 - (1 - x) * (1 - x),
                        SlideCurve.EaseIn => x * x,
                        _ => x,
                    };
                    hertz = baseHertz;
                    if (slide != 0)
                        hertz *= Math.Pow(2, slide * shaped / 12);
                }
                if (wobbles)
                {
                    var semitones = 0.0;
                    if (patch.VibratoDepth > 0 && t > patch.VibratoDelay)
                    {
                        var since = t - patch.VibratoDelay;
                        semitones += patch.VibratoDepth * Math.Min(1, since / 0.05) * Math.Sin(2 * Math.PI * patch.VibratoRate * since);
                    }
                    if (steps.Length > 0)
                        semitones += steps[(int)(t * patch.ArpeggioRate) % steps.Length];
                    hertz *= Math.Pow(2, semitones / 12);
                }
                step = Math.Min(hertz / rate, maxStep);
            }

            double sample;
            switch (patch.Wave)
            {
                case Waveform.Square:
                    {
                        var duty = patch.Duty + (patch.DutyEnd - patch.Duty) * i / total;
                        sample = phase < duty ? 1 : -1;
                        sample += Blep(phase, step);
                        var falling = phase - duty;
                        if (falling < 0)
                            falling += 1;
                        sample -= Blep(falling, step);
                        // A pulse that is not half high carries a constant offset; take it out.
                        sample -= 2 * duty - 1;
                        break;
                    }
                case Waveform.Saw:
                    sample = 2 * phase - 1 - Blep(phase, step);
                    break;
                case Waveform.Triangle:
                    sample = phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
                    break;
                case Waveform.Sine:
                    sample = Math.Sin(2 * Math.PI * phase);
                    break;
                default:
                    sample = noiseValue;
                    break;
            }
            phase += step;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (patch.Wave == Waveform.Noise)
                    noiseValue = noise.Next();
            }

            if (lowPass > 0)
            {
                if (i % FilterUpdateFrames == 0)
                    lowCoefficient = OnePole(lowPass * Math.Pow(lowPassRatio, (double)i / total), rate);
                low1 += lowCoefficient * (sample - low1);
                low2 += lowCoefficient * (low1 - low2);
                sample = low2;
            }
            if (highCoefficient > 0)
            {
                high += highCoefficient * (sample - high);
                sample -= high;
            }

            double envelope;
            if (i >= held)
            {
                var r = 1 - (double)(i - held) / release;
                envelope = releaseLevel * r * r;
            }
            else
            {
                envelope = HeldLevel(i, attack, decay, sustain);
            }
            destination[i] += (float)(sample * envelope * volume);
        }
    }

    /// <summary>The envelope before the release: linear attack from 0, a curved decay to the sustain level.</summary>
    private static double HeldLevel(int frame, int attack, int decay, double sustain)
    {
        if (frame < attack)
            return (double)frame / attack;
        if (frame < attack + decay)
        {
            var x = 1 - (double)(frame - attack) / decay;
            return sustain + (1 - sustain) * x * x;
        }
        return sustain;
    }

    /// <summary>Polynomial band-limited step: softens a jump at phase 0 so high notes do not alias.</summary>
    private static double Blep(double phase, double step)
    {
        if (phase < step)
        {
            var x = phase / step;
            return x + x - x * x - 1;
        }
        if (phase > 1 - step)
        {
            var x = (phase - 1) / step;
            return x * x + x + x + 1;
        }
        return 0;
    }

    private static double OnePole(double hertz, double rate) => 1 - Math.Exp(-2 * Math.PI * Math.Min(hertz, rate * 0.45) / rate);

    private static int ReleaseFrames(VoicePatch patch, int sampleRate) => Math.Max(Frames(patch.Release, sampleRate), Frames(0.002, sampleRate));

    private static int Frames(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);
}
