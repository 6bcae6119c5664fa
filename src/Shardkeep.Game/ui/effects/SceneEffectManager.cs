using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>
/// The level's weather: rain that comes in waves of varying strength, and the storm clouds.
/// Game time drives it, so it stops while the game is paused.
/// </summary>
public sealed class SceneEffectManager : CustomBehaviour
{
    public RainEffect? rainEffect;

    /// <summary>The level being played; the level manager sets it when a level is built.</summary>
    public LevelInfo? currentLevelInfo;

    public readonly List<SceneObject> cloudControllerList = [];

    /// <summary>What a drop leaves where it reaches the floor; pooled, as there are many.</summary>
    public ObjectTemplate? rainSplashEffectTemplate = Shardkeep.Game.World.Weather.WeatherTemplates.RainSplash;
    public int maxPoolSizeForRainSplashEffect = 100;

    private ObjectPooler? splashPool;

    private Engine.Tasks.TaskHandle? rainTask;

    public static SceneEffectManager? Instance { get; private set; }

    public bool IsRaining => rainEffect?.IsPlaying == true;

    protected override void Awake()
    {
        Instance ??= this;
        if (Instance == this)
            GetCloudsInLevel();
        rainEffect ??= GetComponentInChildren<RainEffect>(includeInactive: true);
        if (rainEffect is not null && rainSplashEffectTemplate is not null)
        {
            splashPool = new ObjectPooler(rainSplashEffectTemplate, maxPoolSizeForRainSplashEffect, containerParent: Transform);
            rainEffect.DropLanded += PlaceSplash;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        rainEffect?.DropLanded -= PlaceSplash;
        splashPool?.Destroy();
    }

    private void PlaceSplash(System.Numerics.Vector2 point)
    {
        // A splash is its own little burst, so a few drops without one in a downpour go unnoticed.
        if (splashPool is { AvailableCount: > 0 } pool)
            pool.Pull().SceneObject.Transform.Position = point - new System.Numerics.Vector2(0f, Shardkeep.Game.World.Weather.CloudRainEffectController.SPLASH_DROP);
    }

    protected override void Update() => rainEffect?.Advance(Host!.Time.DeltaTime);

    /// <summary>Gathers the storm clouds of the level (objects tagged as clouds).</summary>
    public void GetCloudsInLevel()
    {
        cloudControllerList.Clear();
        Host!.Graph.FindAllWithTag(GameManager.CLOUD_TAG, cloudControllerList);
    }

    /// <summary>
    /// A storm cloud made after this manager (the background makes it in its first frame, after the
    /// level's <see cref="Play"/>) joins the clouds that the weather shows and hides.
    /// </summary>
    public static void AddCloud(SceneObject cloud)
    {
        if (Instance is { } manager && !manager.cloudControllerList.Contains(cloud))
            manager.cloudControllerList.Add(cloud);
    }

    public static void RemoveCloud(SceneObject cloud) => Instance?.cloudControllerList.Remove(cloud);

    public void Play()
    {
        // No new search here: a search finds only active clouds and would forget the ones Stop hid.
        if (currentLevelInfo?.willRain == true)
        {
            StopTask(rainTask);
            rainTask = StartTask(RainTask());
        }
        SetCloudsActiveState(true);
    }

    /// <summary>Stops rain and clouds. The argument is kept for callers; rain always starts afresh.</summary>
    public void Stop(bool startTheRainInstantlyOnNextPlay)
    {
        StopTask(rainTask);
        rainTask = null;
        if (rainEffect is not null)
        {
            rainEffect.Stop();
            rainEffect.Clear();
        }
        SetCloudsActiveState(false);
    }

    public void SetCloudsActiveState(bool state)
    {
        foreach (var cloud in cloudControllerList)
        {
            if (!cloud.IsDestroyed && cloud.ActiveSelf != state)
                cloud.SetActive(state);
        }
    }

    internal static void ResetStatics() => Instance = null;

    private IEnumerator RainTask()
    {
        var random = Host!.Random.Stream(RandomStreams.EFFECTS);
        while (true)
        {
            var rate = random.Next(30, 100);
            var seconds = random.Next(10, 20);
            if (rainEffect is not null)
            {
                rainEffect.EmissionRate = new System.Numerics.Vector2(rate, rate * 5);
                if (!rainEffect.IsPlaying)
                {
                    rainEffect.Clear();
                    rainEffect.Simulate(1f);
                    rainEffect.Play();
                }
            }
            yield return WaitForSecondsTask(seconds);
        }
    }
}
