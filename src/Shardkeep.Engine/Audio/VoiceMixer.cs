namespace Shardkeep.Engine.Audio;

/// <summary>Adds one voice into a stereo mix block with a linear gain ramp, resampling by linear interpolation.</summary>
internal static class VoiceMixer
{
    /// <summary>
    /// Mixes up to <paramref name="frames"/> frames; the gain goes from <paramref name="startGain"/> to
    /// <paramref name="endGain"/> over the first <paramref name="rampFrames"/> frames and stays there.
    /// Returns false when a clip that does not loop has ended.
    /// </summary>
    public static bool Mix(ref AudioVoice voice, Span<float> mix, int frames, int outputRate, float startGain, float endGain, int rampFrames)
    {
        var clip = voice.Clip;
        if (clip is null || clip.FrameCount == 0)
            return false;
        if (clip.Stream is { } stream)
            return MixStreamed(ref voice, stream, mix, frames, outputRate, startGain, endGain, rampFrames);
        return MixFrames(ref voice, clip.Data, new WholeClip(clip.Channels), mix, frames, outputRate, startGain, endGain, rampFrames);
    }

    /// <summary>
    /// The same mix from a streamed clip's read-ahead slots. A silent block reads nothing, only moves
    /// on (a muted run never reads its music); a block whose chunks are not read yet holds the voice
    /// where it is and fades it in again once they are.
    /// </summary>
    private static bool MixStreamed(ref AudioVoice voice, MusicStream stream, Span<float> mix, int frames, int outputRate,
        float startGain, float endGain, int rampFrames)
    {
        var clip = voice.Clip!;
        var step = (double)clip.SampleRate / outputRate;
        if (startGain == 0f && endGain == 0f)
            return Advance(ref voice, clip, frames, step);
        if (!stream.Prepare(voice.Position, frames * step, voice.Looping))
        {
            voice.RampIn = true;
            return true;
        }
        return MixFrames(ref voice, stream.Buffer!, new StreamSlots(stream), mix, frames, outputRate, startGain, endGain, rampFrames);
    }

    /// <summary>Moves a silent voice on by a block without reading its samples.</summary>
    private static bool Advance(ref AudioVoice voice, AudioClip clip, int frames, double step)
    {
        var count = clip.FrameCount;
        var position = voice.Position;
        for (var i = 0; i < frames; i++)
        {
            if (position >= count)
            {
                if (!voice.Looping)
                {
                    voice.Position = count;
                    return false;
                }
                position = clip.LoopStart + (position - count) % (count - clip.LoopStart);
            }
            position += step;
        }
        voice.Position = position;
        return true;
    }

    // One loop for both kinds of clip: the layout says where a frame's samples sit in the data, and being
    // a struct it is compiled into the loop, so neither kind pays for the other.
    private static bool MixFrames<TLayout>(ref AudioVoice voice, short[] data, TLayout layout, Span<float> mix, int frames,
        int outputRate, float startGain, float endGain, int rampFrames) where TLayout : struct, ISampleLayout
    {
        var clip = voice.Clip!;
        var count = clip.FrameCount;
        var loopStart = clip.LoopStart;
        var loopLength = count - loopStart;
        var stereo = clip.Channels == 2;
        var step = (double)clip.SampleRate / outputRate;
        var loop = voice.Looping;
        var position = voice.Position;
        var gainStep = rampFrames > 0 ? (endGain - startGain) / rampFrames : 0f;

        for (var i = 0; i < frames; i++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    voice.Position = count;
                    return false;
                }
                position = loopStart + (position - count) % loopLength;
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1;
            if (next >= count)
                next = loop ? loopStart : -1;
            var gain = i < rampFrames ? startGain + gainStep * i : endGain;
            var at = layout.SampleIndex(index);
            var nextAt = next >= 0 ? layout.SampleIndex(next) : -1;
            if (stereo)
            {
                var a = data[at] * Pcm16.ToFloatFactor;
                var b = data[at + 1] * Pcm16.ToFloatFactor;
                var na = nextAt >= 0 ? data[nextAt] * Pcm16.ToFloatFactor : 0f;
                var nb = nextAt >= 0 ? data[nextAt + 1] * Pcm16.ToFloatFactor : 0f;
                mix[2 * i] += (a + (na - a) * fraction) * gain;
                mix[2 * i + 1] += (b + (nb - b) * fraction) * gain;
            }
            else
            {
                var a = data[at] * Pcm16.ToFloatFactor;
                var n = nextAt >= 0 ? data[nextAt] * Pcm16.ToFloatFactor : 0f;
                var s = (a + (n - a) * fraction) * gain;
                mix[2 * i] += s;
                mix[2 * i + 1] += s;
            }
            position += step;
        }
        voice.Position = position;
        return true;
    }

    private interface ISampleLayout
    {
        /// <summary>Where sample 0 of <paramref name="frame"/> sits in the data.</summary>
        int SampleIndex(int frame);
    }

    /// <summary>A clip held whole: frames one after another.</summary>
    private readonly struct WholeClip(int channels) : ISampleLayout
    {
        public int SampleIndex(int frame) => frame * channels;
    }

    /// <summary>A streamed clip: frames in the chunks its read-ahead slots hold.</summary>
    private readonly struct StreamSlots(MusicStream stream) : ISampleLayout
    {
        public int SampleIndex(int frame) => stream.SampleIndex(frame);
    }
}
