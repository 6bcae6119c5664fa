using Shardkeep.Engine.Audio;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>Small clips whose mixed output is easy to predict.</summary>
internal static class AudioTestClips
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A mono clip holding one value; mixed at gain g it reads value × g on both channels.</summary>
    public static AudioClip Constant(float value, double seconds, string name = "constant")
    {
        var samples = new float[(int)(seconds * Rate)];
        Array.Fill(samples, value);
        return new AudioClip(name, Rate, 1, samples);
    }

    /// <summary>A full-scale square wave: as loud as a clip gets.</summary>
    public static AudioClip FullScaleSquare(double seconds, double hertz = 220)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (i * hertz / Rate) % 1 < 0.5 ? 1f : -1f;
        return new AudioClip("square", Rate, 1, samples);
    }

    /// <summary>What a clip keeps of a value: the nearest 16-bit sample.</summary>
    public static float As16Bit(float value) => Pcm16.ToFloat(Pcm16.FromFloat(value));

    public static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Zero crossings per second over a window, halved: the frequency of a clean tone.</summary>
    public static double Frequency(ReadOnlySpan<float> mono, int rate, double fromSeconds, double toSeconds)
    {
        var start = (int)(fromSeconds * rate);
        var end = (int)(toSeconds * rate);
        var crossings = 0;
        for (var i = start + 1; i < end; i++)
        {
            if ((mono[i - 1] < 0) != (mono[i] < 0))
                crossings++;
        }
        return crossings / 2.0 / (toSeconds - fromSeconds);
    }
}
