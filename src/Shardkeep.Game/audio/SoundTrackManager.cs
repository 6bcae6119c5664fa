using System.Collections;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Audio;

/// <summary>
/// The music: two sources that take turns so one theme cross-fades into the next in one second of
/// real time, the level music's place kept while a jingle plays, and the volume halved while a
/// menu covers the game.
/// </summary>
public sealed class SoundTrackManager : CustomBehaviour
{
    public const float CROSS_FADE_SECONDS = 1f;
    public const float BACKGROUND_FADE_SECONDS = 0.25f;
    public const float BACKGROUND_VOLUME = 0.5f;

    public AudioClip? mainMenuClip;
    public AudioClip? creditsClip;
    public AudioClip? gameOverClip;
    public SceneObject? audioSourceContainer;

    public AudioSource[] audioSources = [];
    public int audioSourceIndex;
    public bool wasMainThemePlaying;
    public string? lastLevelSoundTrackName;
    public bool isForeground = true;

    private TaskHandle? sendToForegroundTask;
    private TaskHandle? sendToBackgroundTask;

    public static SoundTrackManager? Instance { get; private set; }

    /// <summary>The level themes of the world in play; the level catalogue sets it.</summary>
    public Func<IReadOnlyList<AudioClip>>? currentWorldSoundTracks;

    public AudioClip? CurrentAudioClipPlaying { get; private set; }
    public float SoundTrackLastPlayPosition { get; set; }
    public bool IsMainThemePlaying { get; private set; }

    public AudioSource FadeInAudioSource => audioSources[audioSourceIndex];
    public AudioSource FadeOutAudioSource => audioSources[1 - audioSourceIndex];

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        var sources = new List<AudioSource>();
        (audioSourceContainer ?? SceneObject).GetComponentsInChildren(sources);
        audioSources = sources.ToArray();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts a level theme of the current world, unless that same theme is already on.</summary>
    public void PlaySceneMainTheme(bool continueFromLastPosition)
    {
        var themes = currentWorldSoundTracks?.Invoke();
        if (themes is null || themes.Count == 0)
            return;
        var clip = themes.GetRandomItem();
        if (clip.Name == lastLevelSoundTrackName && !continueFromLastPosition)
            return;
        lastLevelSoundTrackName = clip.Name;
        wasMainThemePlaying = true;
        IsMainThemePlaying = true;
        if (!continueFromLastPosition)
            SoundTrackLastPlayPosition = 0f;
        StopAllTasks();
        StartTask(CrossFadeTask(clip, CROSS_FADE_SECONDS, 1f, SoundTrackLastPlayPosition));
    }

    public void PlayTheme(AudioClip? audioClip)
    {
        if (audioClip is null)
            return;
        lastLevelSoundTrackName = audioClip.Name;
        StopAllTasks();
        CrossFade(audioClip, CROSS_FADE_SECONDS, 1f, 0f);
    }

    public void PlayMenuTheme() => PlayTheme(mainMenuClip);

    public void PlayCreditsTheme() => PlayTheme(creditsClip);

    /// <summary>The game-over theme plays once; the game-over sequence turns looping back on.</summary>
    public void PlayGameOverTheme()
    {
        if (gameOverClip is null)
            return;
        CrossFade(gameOverClip, 0f, 1f, 0f);
        FadeInAudioSource.Loop = false;
    }

    /// <summary>Cross-fades to a clip, remembering where the level music was when a jingle takes over.</summary>
    public void CrossFade(AudioClip audioClip, float fadeDuration, float destinationVolume, float playPosition)
    {
        if (audioSources.Length < 2)
            return;
        IsMainThemePlaying = false;
        if (wasMainThemePlaying)
        {
            SoundTrackLastPlayPosition = FadeInAudioSource.Time;
            wasMainThemePlaying = false;
        }
        StopAllTasks();
        StartTask(CrossFadeTask(audioClip, fadeDuration, destinationVolume, playPosition));
    }

    public void Stop()
    {
        StopAllTasks();
        foreach (var source in audioSources)
            source.Stop();
    }

    public void SendToBackground()
    {
        if (!isForeground || audioSources.Length < 2)
            return;
        isForeground = false;
        StopTask(sendToBackgroundTask);
        var source = FadeInAudioSource;
        sendToBackgroundTask = StartTask(LerpTask(t => source.Volume = 1f + (BACKGROUND_VOLUME - 1f) * t, null, null, BACKGROUND_FADE_SECONDS, LerpOperationType.Incremental, useRealTime: true));
    }

    public void SendToForeground()
    {
        if (isForeground || audioSources.Length < 2)
            return;
        isForeground = true;
        StopTask(sendToForegroundTask);
        var source = FadeInAudioSource;
        sendToForegroundTask = StartTask(LerpTask(t => source.Volume = BACKGROUND_VOLUME + (1f - BACKGROUND_VOLUME) * t, null, null, BACKGROUND_FADE_SECONDS, LerpOperationType.Incremental, useRealTime: true));
    }

    public void SwitchAudioSource() => audioSourceIndex = 1 - audioSourceIndex;

    internal static void ResetStatics() => Instance = null;

    // The fade always takes one second; the duration argument is kept for callers.
    private IEnumerator CrossFadeTask(AudioClip audioClip, float fadeDuration, float destinationVolume, float playPosition)
    {
        if (audioSources.Length < 2)
            yield break;
        CurrentAudioClipPlaying = audioClip;
        var incoming = FadeOutAudioSource;
        incoming.Volume = 0f;
        if (FadeInAudioSource.IsPlaying)
            incoming.Stop();
        incoming.Clip = audioClip;
        incoming.Loop = true;
        incoming.Time = playPosition;
        incoming.Play();
        SwitchAudioSource();
        var outgoing = FadeOutAudioSource;
        // A theme still being rendered at start-up: the old music plays on until the new one can fade in.
        while (!audioClip.IsReady)
            yield return null;
        var startVolume = outgoing.Volume;
        yield return LerpTask(t =>
        {
            incoming.Volume = destinationVolume * t;
            outgoing.Volume = startVolume * (1f - t);
        }, null, null, CROSS_FADE_SECONDS, LerpOperationType.Incremental, useRealTime: true);
        outgoing.Volume = 0f;
        incoming.Volume = 1f;
        outgoing.Stop();
    }
}
