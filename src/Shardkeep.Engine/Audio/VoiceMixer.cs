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
        var data = clip.Data;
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
            if (stereo)
            {
                var a = data[2 * index] * Pcm16.ToFloatFactor;
                var b = data[2 * index + 1] * Pcm16.ToFloatFactor;
                var na = next >= 0 ? data[2 * next] * Pcm16.ToFloatFactor : 0f;
                var nb = next >= 0 ? data[2 * next + 1] * Pcm16.ToFloatFactor : 0f;
                mix[2 * i] += (a + (na - a) * fraction) * gain;
                mix[2 * i + 1] += (b + (nb - b) * fraction) * gain;
            }
            else
            {
                var a = data[index] * Pcm16.ToFloatFactor;
                var n = next >= 0 ? data[next] * Pcm16.ToFloatFactor : 0f;
                var s = (a + (n - a) * fraction) * gain;
                mix[2 * i] += s;
                mix[2 * i + 1] += s;
            }
            position += step;
        }
        voice.Position = position;
        return true;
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
        var count = clip.FrameCount;
        var loopStart = clip.LoopStart;
        var loopLength = count - loopStart;
        var step = (double)clip.SampleRate / outputRate;
        var loop = voice.Looping;
        var position = voice.Position;
        if (startGain == 0f && endGain == 0f)
        {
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
                position += step;
            }
            voice.Position = position;
            return true;
        }
        if (!stream.Prepare(position, frames * step, loop))
        {
            voice.RampIn = true;
            return true;
        }
        var data = stream.Buffer!;
        var stereo = clip.Channels == 2;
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
            var at = stream.SampleIndex(index);
            var nextAt = next >= 0 ? stream.SampleIndex(next) : -1;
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
}
