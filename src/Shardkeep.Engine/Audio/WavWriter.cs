using System.Buffers.Binary;
using System.Text;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Writes clips as 16-bit PCM WAV files (for listening and checks). Clips made to loop also get a
/// sampler chunk with the loop points, which audio editors and trackers read.
/// </summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var loopBytes = clip.HasLoop ? 8 + 36 + 24 : 0;
        var pad = dataBytes % 2;
        var riffSize = 4 + (8 + 16) + (8 + dataBytes + pad) + loopBytes;

        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(riffSize);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * clip.Channels * 2);
        writer.Write((short)(clip.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);

        var chunk = new byte[8192];
        var at = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(at), samples[i]);
            at += 2;
            if (at == chunk.Length)
            {
                writer.Write(chunk);
                at = 0;
            }
        }
        writer.Write(chunk, 0, at);
        if (pad != 0)
            writer.Write((byte)0);

        if (clip.HasLoop)
        {
            writer.Write("smpl"u8);
            writer.Write(36 + 24);
            writer.Write(0); // manufacturer
            writer.Write(0); // product
            writer.Write((int)(1_000_000_000L / clip.SampleRate)); // sample period in ns
            writer.Write(60); // unity note
            writer.Write(0); // pitch fraction
            writer.Write(0); // SMPTE format
            writer.Write(0); // SMPTE offset
            writer.Write(1); // loops
            writer.Write(0); // sampler data
            writer.Write(0); // cue id
            writer.Write(0); // forward loop
            writer.Write(clip.LoopStart);
            writer.Write(clip.FrameCount - 1);
            writer.Write(0); // fraction
            writer.Write(0); // play forever
        }
    }

    /// <summary>-1..1 to a 16-bit sample, rounded, out-of-range values clamped.</summary>
    public static short ToPcm16(float sample)
    {
        return Pcm16.FromFloat(sample);
    }
}
