namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Turns effect recipes (<c>assets/audio/sfx/*.json</c>) into mono clips. The same recipe always gives the same samples.</summary>
public static class Synthesizer
{
    /// <summary>Part of every cache key: bump it whenever rendering changes, so old cached clips are rebuilt.</summary>
    public const int Version = 1;

    /// <summary>Clips never peak above -1 dBFS; louder renders are scaled down.</summary>
    public const float PeakCeiling = 0.8912509f;

    /// <summary>Renders an effect recipe given as JSON text; problems are content errors naming the file, line and field.</summary>
    public static AudioClip RenderEffect(string name, string json, string file, int sampleRate = AudioSystem.DefaultSampleRate)
    {
        var recipe = RecipeReader.Parse<SfxRecipe>(json, file);
        var plan = RecipeReader.Check(json, file, () => SfxPlan.From(recipe, ""));
        return new AudioClip(name, sampleRate, 1, Render(plan, sampleRate));
    }

    internal static float[] Render(SfxPlan plan, int sampleRate)
    {
        var frames = Math.Max(1, (int)Math.Round(plan.Length * sampleRate));
        var buffer = new float[frames];
        for (var v = 0; v < plan.Voices.Length; v++)
        {
            var voice = plan.Voices[v];
            var start = (int)Math.Round(voice.Delay * sampleRate);
            var held = voice.HeldLength ?? Math.Max(0, plan.Length - voice.Delay - voice.Tail);
            VoiceRenderer.Render(voice, voice.FromHertz, held, 1, voice.Seed, sampleRate, buffer.AsSpan(start));
        }
        Scale(buffer, AudioMixer.DecibelsToLinear((float)plan.GainDecibels));
        RemoveDc(buffer, 1, sampleRate);
        // A voice still sounding at the end is faded over the last 10 ms instead of cut.
        var fade = Math.Min(frames, sampleRate / 100);
        for (var i = 0; i < fade; i++)
            buffer[frames - 1 - i] *= (float)i / fade;
        LimitPeak(buffer);
        return buffer;
    }

    internal static void Scale(Span<float> samples, float gain)
    {
        if (gain == 1f)
            return;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>A 10 Hz high-pass: takes out the constant offset that sliding or clipped-envelope waves leave.</summary>
    internal static void RemoveDc(Span<float> samples, int channels, int sampleRate)
    {
        var keep = 1 - 2 * Math.PI * 10 / sampleRate;
        for (var c = 0; c < channels; c++)
        {
            double previousIn = 0, previousOut = 0;
            for (var i = c; i < samples.Length; i += channels)
            {
                var x = samples[i];
                previousOut = x - previousIn + keep * previousOut;
                previousIn = x;
                samples[i] = (float)previousOut;
            }
        }
    }

    /// <summary>Scales the samples down so the loudest sits at <see cref="PeakCeiling"/>, if it was above.</summary>
    internal static void LimitPeak(Span<float> samples)
    {
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > PeakCeiling)
            Scale(samples, PeakCeiling / peak);
    }
}
