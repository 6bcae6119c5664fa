using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Plays clips from a scene object through a mixer group: one main clip (play, pause, stop, loop,
/// seek through <see cref="Time"/>) and up to <see cref="MaxOneShots"/> overlapping one-shots.
/// Playback runs in real time, so pausing the game does not pause sound. A source on an inactive or
/// destroyed object stops; calls on a source that is not in a live, active object are ignored.
/// Starts, stops and volume steps are ramped so they never click.
/// <para>
/// A main clip that is still being rendered when it is played waits, counted as playing, and is
/// heard from <see cref="Time"/> once it is ready; a one-shot of a clip that is not ready is
/// skipped, since by then it would come too late.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 12;

    private readonly AudioVoice[] oneShots = new AudioVoice[MaxOneShots];
    private AudioVoice main;
    private AudioClip? clip;
    private AudioSystem? system;
    private float volume = 1f;
    private bool playing;
    private bool paused;
    private bool waitingForClip;
    private long serial;

    /// <summary>The main clip; changing it stops the main clip and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>The main clip starts over (from the clip's loop start) when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1; one-shots are scaled by it too.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioGroup Output { get; set; } = AudioGroup.Sfx;

    /// <summary>True while the main clip (also one waiting to be ready) or any one-shot plays; a paused source is not playing.</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
                return false;
            if (playing)
                return true;
            for (var i = 0; i < oneShots.Length; i++)
            {
                if (oneShots[i].IsActive)
                    return true;
            }
            return false;
        }
    }

    public bool IsPaused => paused;

    /// <summary>One-shots this source has started so far.</summary>
    public long OneShotsStarted => serial;

    /// <summary>The main clip's play position in seconds; setting it seeks (also before <see cref="Play"/>).</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(main.Position / clip.SampleRate);
        set
        {
            if (clip is null)
                return;
            if (!clip.IsReady)
            {
                // Kept until the clip is ready, then held to its length.
                main.Position = float.IsFinite(value) ? Math.Max(0, (double)value * clip.SampleRate) : 0;
                return;
            }
            if (clip.FrameCount == 0)
                return;
            var frame = float.IsFinite(value) ? Math.Clamp((double)value * clip.SampleRate, 0, clip.FrameCount - 1) : 0;
            if (playing && !paused)
            {
                FadeOut(main);
                main.RampIn = true;
            }
            main.Position = frame;
        }
    }

    /// <summary>
    /// Plays the main clip from <see cref="Time"/> (0 after a stop), resumes a paused source, and
    /// restarts a playing one from the beginning.
    /// </summary>
    public void Play()
    {
        if (!CanPlay())
            return;
        if (paused)
        {
            paused = false;
            main.RampIn = true;
            for (var i = 0; i < oneShots.Length; i++)
                oneShots[i].RampIn = oneShots[i].IsActive;
            if (playing)
                return;
        }
        if (clip is null)
            return;
        if (playing)
        {
            FadeOut(main);
            main.Position = 0;
        }
        playing = true;
        waitingForClip = !clip.IsReady;
        if (waitingForClip)
            clip.Demand?.Request(clip);
        main.Clip = clip;
        main.Scale = 1f;
        main.RampIn = true;
    }

    /// <summary>Holds the main clip and the one-shots where they are; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (paused || !IsPlaying)
            return;
        paused = true;
        if (playing)
            FadeOut(main);
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].IsActive)
                FadeOut(oneShots[i]);
        }
    }

    /// <summary>Stops the main clip (rewinding it) and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].IsActive)
                continue;
            if (!paused)
                FadeOut(oneShots[i]);
            oneShots[i] = default;
        }
        paused = false;
    }

    /// <summary>Plays a clip once over whatever else this source plays; the oldest one-shot gives way when all are busy.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot.IsReady || oneShot.FrameCount == 0 || !CanPlay())
            return;
        var slot = 0;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].IsActive)
            {
                slot = i;
                break;
            }
            if (oneShots[i].Serial < oneShots[slot].Serial)
                slot = i;
        }
        if (oneShots[slot].IsActive && !paused)
            FadeOut(oneShots[slot]);
        oneShots[slot] = new AudioVoice
        {
            Clip = oneShot,
            Scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale),
            RampIn = true,
            Serial = ++serial,
        };
    }

    /// <summary>Adds this source's voices to a mix block.</summary>
    /// <summary>The clip is this source's main clip, playing, paused or waiting to be ready.</summary>
    internal bool Holds(AudioClip held) => playing && ReferenceEquals(clip, held);

    internal void MixInto(Span<float> mix, int frames, float groupGain, int outputRate)
    {
        if (paused)
            return;
        var gain = volume * groupGain;
        if (playing && IsMainReady())
        {
            main.Looping = Loop;
            if (!MixVoice(ref main, mix, frames, gain, outputRate))
            {
                playing = false;
                main = default;
            }
        }
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].IsActive && !MixVoice(ref oneShots[i], mix, frames, gain * oneShots[i].Scale, outputRate))
                oneShots[i] = default;
        }
    }

    internal override void OnAttachedToGraph()
    {
        system = Host?.Audio;
        system?.Register(this);
    }

    internal override void OnDetachedFromGraph()
    {
        Stop();
        system?.Unregister(this);
        system = null;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active)
            Stop();
    }

    private static bool MixVoice(ref AudioVoice voice, Span<float> mix, int frames, float target, int outputRate)
    {
        var start = voice.RampIn ? 0f : voice.Gain;
        var ramp = voice.RampIn ? Math.Min(AudioSystem.RampInFrames, frames) : (start == target ? 0 : frames);
        voice.RampIn = false;
        voice.Gain = target;
        return VoiceMixer.Mix(ref voice, mix, frames, outputRate, start, target, ramp);
    }

    /// <summary>False while the main clip is still being made; on the first mix after it is, the start position is held to its length.</summary>
    private bool IsMainReady()
    {
        if (!waitingForClip)
            return true;
        var mainClip = main.Clip!;
        if (!mainClip.IsReady)
            return false;
        waitingForClip = false;
        main.Position = mainClip.FrameCount == 0 ? 0 : Math.Min(main.Position, mainClip.FrameCount - 1);
        return true;
    }

    private bool CanPlay() => system is not null && IsAttached && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    private void StopMain()
    {
        if (playing && !paused)
            FadeOut(main);
        playing = false;
        waitingForClip = false;
        if (paused && !HasOneShots())
            paused = false;
        main = default;
    }

    private bool HasOneShots()
    {
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].IsActive)
                return true;
        }
        return false;
    }

    /// <summary>Hands a copy of a voice that is being cut to the system, which fades it out in a few milliseconds.</summary>
    private void FadeOut(in AudioVoice voice)
    {
        if (voice.IsActive && !voice.RampIn && voice.Gain > 0f)
            system?.FadeOut(voice);
    }
}
