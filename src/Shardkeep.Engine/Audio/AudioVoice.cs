namespace Shardkeep.Engine.Audio;

/// <summary>One clip being played: where it is and the gain it was last mixed at (for ramps).</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;

    /// <summary>Frames into the clip (fractional when the clip's rate differs from the mixer's).</summary>
    public double Position;

    /// <summary>The one-shot volume scale; 1 for a source's main clip.</summary>
    public float Scale;

    /// <summary>The gain at the end of the last mixed block.</summary>
    public float Gain;

    /// <summary>Set on a fresh start, a resume or a seek: the next block ramps up from silence.</summary>
    public bool RampIn;

    public bool Looping;

    /// <summary>Start order, so the oldest one-shot is the one replaced.</summary>
    public long Serial;

    /// <summary>For fading voices: frames until silent.</summary>
    public int FadeFramesLeft;

    public readonly bool IsActive => Clip is not null;
}
