/*
 * Checks that text note patterns become events on a tick grid and that JSON scores render to
 * stereo clips of the right length, pitch and loop. The first test calls PatternParser alone; the
 * others pass a score to Sequencer.RenderScore and measure the samples. Those are interleaved,
 * left at 2 * i and right at 2 * i + 1, so tests that need one channel split them before
 * measuring.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Audio.Synthesis;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class SequencerTests
{
    private const int Rate = AudioTestClips.Rate;

    /// <summary>
    /// With 48 ticks to a quarter, a dotted quarter is 72, a triplet eighth 24 * 2 / 3 = 16, and a
    /// sixteenth held by two ties 12 * 3 = 36. A note without a length takes the one before it,
    /// here from the rest in "r:2 C4". In the last case the closing rest adds no event, so the
    /// final event is still C4 with 3 + 3 ticks.
    /// </summary>
    [Theory]
    [InlineData("C4:1", 0, 192)]
    [InlineData("C4:4.", 0, 72)]
    [InlineData("C4:8t", 0, 16)]
    [InlineData("C4:16 - -", 0, 36)]
    [InlineData("r:2 C4", 96, 96)]
    [InlineData("C4:8 r:4. E4+4+7:2", 96, 96)]
    [InlineData("v0.5 C4:64 - r", 0, 6)]
    public void NoteLengthsTiesAndRestsLandOnTheGrid(string line, int start, int length)
    {
        var events = PatternParser.Parse(line, "line", ticksPerBar: 1, ticksPerBeat: 48, kit: null, out _);

        Assert.Equal((start, length), (events[^1].Start, events[^1].Length));
    }

    /// <summary>
    /// Tempo counts the signature's own unit: 6/8 at 210 has 12 eighths in two bars, so 12 * 60 /
    /// 210 = 3.43 s.
    /// </summary>
    [Theory]
    [InlineData(120, "4/4", 2)]
    [InlineData(90, "3/4", 3)]
    [InlineData(210, "6/8", 2)]
    public void ALoopLastsItsBarsAtTheTempo(double tempo, string signature, int bars)
    {
        var (beats, unit) = (int.Parse(signature[..1]), int.Parse(signature[2..]));
        var bar = string.Join(' ', Enumerable.Repeat($"A3:{unit}", beats)) + " |";
        var clip = Sequencer.RenderScore("s", $$"""
            { "tempo": {{tempo}}, "timeSignature": "{{signature}}",
              "instruments": { "lead": { "wave": "triangle" } },
              "patterns": { "a": { "lead": "{{string.Join(' ', Enumerable.Repeat(bar, bars))}}" } },
              "order": ["a"] }
            """, "s.json");

        var seconds = bars * beats * 60.0 / tempo;
        Assert.True(clip.HasLoop);
        Assert.Equal(2, clip.Channels);
        // Only the part from LoopStart on is the loop, so frames before it don't count towards the
        // bars.
        Assert.Equal(seconds, (double)(clip.FrameCount - clip.LoopStart) / Rate, seconds * 0.002);
    }

    [Fact]
    public void TheLoopSeamJoinsTheEndToTheLoopStartWithoutAJump()
    {
        // Long releases, an echo and a ringing drum all cross the end of the loop.
        var clip = Sequencer.RenderScore("seam", """
            { "tempo": 140, "loopStart": 1,
              "instruments": {
                "lead": { "wave": "square", "duty": 0.25, "envelope": { "release": 0.4 }, "vibrato": { "rate": 6, "depth": 0.3 } },
                "echo": { "wave": "saw", "overlap": true, "repeat": { "count": 3, "interval": 0.15 }, "arpeggio": { "rate": 20 } },
                "drums": { "kit": { "c": { "length": 0.9, "voices": [ { "wave": "noise", "pitch": { "from": 30000 }, "envelope": { "decay": 0.8, "sustain": 0 } } ] } } }
              },
              "patterns": {
                "intro": { "lead": "E4:1 |" },
                "a": { "lead": "A4:4 C5 E5 A5 | G5:2 E5:8 D5 C5 B4 |", "echo": "A3+3+7:2 r | r:2. E3+4+7:4 |", "drums": "c:1 | r:2 c |" }
              },
              "order": ["intro", "a"] }
            """, "seam.json");
        var s = clip.ToFloatSamples();
        var end = s.Length;
        var loop = 2 * clip.LoopStart;

        Assert.True(clip.LoopStart > Rate / 4);
        // Playback jumps from the end to LoopStart, so the last 4000 frames must match those
        // leading up to LoopStart; then the jump carries on the same waveform.
        for (var i = 1; i <= 2 * 4000; i++)
            Assert.True(Math.Abs(s[end - i] - s[loop - i]) < 1e-4f, $"the loop's end and the frames before its start differ {i / 2} frames back");
        // Without sound at the end, the comparison above would also pass on silence.
        Assert.True(AudioTestClips.MaxAbs(s[(end - 4000)..]) > 0.05f);
    }

    [Fact]
    public void AStingEndsInSilenceAndItsLastNoteRingsOut()
    {
        // A beat lasts 1 s: the note starts at 2 s, gate 0.5 lets it go at 3 s, and the release
        // ends at 3.5 s. The time windows below follow from this.
        var clip = Sequencer.RenderScore("sting", """
            { "tempo": 60, "loop": false,
              "instruments": { "lead": { "wave": "sine", "gate": 0.5, "envelope": { "release": 0.5 } } },
              "patterns": { "a": { "lead": "r:2 A4:2 |" } },
              "order": ["a"] }
            """, "sting.json");
        var left = new float[clip.FrameCount];
        var samples = clip.ToFloatSamples();
        for (var i = 0; i < left.Length; i++)
            left[i] = samples[2 * i];

        Assert.False(clip.HasLoop);
        Assert.InRange(clip.Length, 4.5f, 4.9f);
        Assert.Equal(0f, AudioTestClips.MaxAbs(left.AsSpan(0, 2 * Rate)));
        Assert.Equal(440, AudioTestClips.Frequency(left, Rate, 2.1, 2.9), 10.0);
        Assert.True(AudioTestClips.MaxAbs(left.AsSpan((int)(3.1 * Rate), Rate / 10)) > 0.05f, "the release is heard after the note is let go");
        Assert.Equal(0f, AudioTestClips.MaxAbs(left.AsSpan((int)(3.6 * Rate))), 1e-3f);
    }

    [Fact]
    public void PansAndTranspositionsReachTheMix()
    {
        var clip = Sequencer.RenderScore("pan", """
            { "tempo": 120,
              "instruments": { "lead": { "wave": "sine", "pan": -1, "gate": 1 } },
              "patterns": { "a": { "lead": "A4:1 |" } },
              "order": ["a+12"] }
            """, "pan.json");
        var left = new float[clip.FrameCount];
        var right = new float[clip.FrameCount];
        var samples = clip.ToFloatSamples();
        for (var i = 0; i < left.Length; i++)
            (left[i], right[i]) = (samples[2 * i], samples[2 * i + 1]);

        // "a+12" raises the pattern by an octave, so A4 at 440 Hz sounds at 880.
        Assert.Equal(880, AudioTestClips.Frequency(left, Rate, 0.5, 1.5), 15.0);
        Assert.Equal(0f, AudioTestClips.MaxAbs(right));
    }
}
