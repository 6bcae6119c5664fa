namespace Shardkeep.Engine.Audio;

/// <summary>
/// The mixer's groups, Master over SoundTrack and Sfx, with their volumes in decibels exposed by
/// name. At <see cref="SilenceDecibels"/> or lower a group is silent. <see cref="Muted"/> silences
/// the master without touching the stored volumes (the --mute switch).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string SoundTrackVolume = "SoundTrackVolume";
    public const string SfxVolume = "SfxVolume";

    public const float SilenceDecibels = -80f;

    /// <summary>The lowest value kept; anything at or below <see cref="SilenceDecibels"/> is silent, but reads back as written.</summary>
    public const float MinimumDecibels = -144f;
    public const float MaximumDecibels = 20f;

    private float masterDb;
    private float soundTrackDb;
    private float sfxDb;

    public bool Muted { get; set; }

    /// <summary>Reads an exposed volume; false for an unknown name.</summary>
    public bool TryGetFloat(string name, out float dB)
    {
        switch (name)
        {
            case MasterVolume:
                dB = masterDb;
                return true;
            case SoundTrackVolume:
                dB = soundTrackDb;
                return true;
            case SfxVolume:
                dB = sfxDb;
                return true;
            default:
                dB = 0f;
                return false;
        }
    }

    /// <summary>Sets an exposed volume, kept within -144..+20 dB; false for an unknown name or a NaN.</summary>
    public bool SetFloat(string name, float dB)
    {
        if (float.IsNaN(dB))
            return false;
        var value = Math.Clamp(dB, MinimumDecibels, MaximumDecibels);
        switch (name)
        {
            case MasterVolume:
                masterDb = value;
                return true;
            case SoundTrackVolume:
                soundTrackDb = value;
                return true;
            case SfxVolume:
                sfxDb = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The linear gain a group's sources get: group × master, 0 when muted.</summary>
    public float GetOutputGain(AudioGroup group)
    {
        if (Muted)
            return 0f;
        var groupDb = group == AudioGroup.SoundTrack ? soundTrackDb : sfxDb;
        return DecibelsToLinear(masterDb) * DecibelsToLinear(groupDb);
    }

    /// <summary>-80 dB or lower is exactly 0.</summary>
    public static float DecibelsToLinear(float dB) => dB <= SilenceDecibels ? 0f : MathF.Pow(10f, dB / 20f);

    /// <summary>0 (or less) gives -80 dB.</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? SilenceDecibels : Math.Max(SilenceDecibels, 20f * MathF.Log10(linear));
}
