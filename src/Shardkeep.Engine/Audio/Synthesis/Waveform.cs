/*
 * Names the five wave shapes that audio synthesis can choose between.
 */
namespace Shardkeep.Engine.Audio.Synthesis;

public enum Waveform
{
    Square,
    Triangle,
    Saw,
    Sine,
    Noise,
}
