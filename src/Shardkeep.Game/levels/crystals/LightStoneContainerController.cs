using System.Collections;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// Holds the crystals of the loaded level and decides its outcome, once: won when every crystal is
/// fully healed at the same time, lost when the first one is fully corrupted.
/// </summary>
public sealed class LightStoneContainerController : CustomBehaviour
{
    /// <summary>Game time between the win and the next level.</summary>
    public const float SALUTE_DURATION = 3f;

    public readonly List<LightStoneController> lightStoneControllerList = [];

    private bool isOutcomeReached;

    /// <summary>The container of the loaded level.</summary>
    public static LightStoneContainerController? Instance { get; private set; }

    /// <summary>True once the level has been won or lost.</summary>
    public bool IsOutcomeReached => isOutcomeReached;

    /// <summary>True while the salute after a win runs.</summary>
    public bool IsSaluting { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        CollectLightStones();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Every crystal among the container's descendants, in hierarchy order.</summary>
    public void CollectLightStones()
    {
        lightStoneControllerList.Clear();
        SceneObject.GetComponentsInChildren(lightStoneControllerList, includeInactive: true);
        foreach (var lightStone in lightStoneControllerList)
            lightStone.chargeMeter?.KeepClearOfHud();
    }

    /// <summary>A crystal became fully healed: the level is won when all of them are full.</summary>
    public void OnAnyLightStoneHealed()
    {
        if (isOutcomeReached)
            return;
        foreach (var lightStone in lightStoneControllerList)
        {
            if (lightStone.Health < lightStone.healthMax)
                return;
        }
        isOutcomeReached = true;
        foreach (var lightStone in lightStoneControllerList)
            lightStone.IsDamageEnabled = false;
        StartTask(SaluteTask());
    }

    /// <summary>A crystal's charge reached 0: the giant demon comes for the hero.</summary>
    public void OnAnyLightStoneCorrupted()
    {
        if (isOutcomeReached)
            return;
        isOutcomeReached = true;
        LightStoneOutcomeHooks.DestroyStormCloud?.Invoke();
        if (GameManager.Instance?.PlayerInfo is not null)
            LightStoneOutcomeHooks.StartGiantDemonCatch?.Invoke();
    }

    private IEnumerator SaluteTask()
    {
        IsSaluting = true;
        LightStoneOutcomeHooks.DestroyStormCloud?.Invoke();
        LightStoneOutcomeHooks.StopAllSpawnings?.Invoke();
        var hero = GameManager.Instance?.PlayerInfo is { } playerInfo ? playerInfo.PlayerController as ISalutingHero : null;
        if (GameManager.Instance?.PlayerInfo is not null)
        {
            hero?.BeginSalute();
            SoundFxManager.Instance?.PlayLevelFinished(1f);
        }
        LightStoneOutcomeHooks.AddSavedLightStones?.Invoke(lightStoneControllerList.Count);
        yield return WaitForSecondsTask(SALUTE_DURATION);
        while (hero is { IsLevelingUp: true })
            yield return null;
        hero?.EndSalute();
        IsSaluting = false;
        LightStoneOutcomeHooks.GotoNextLevel?.Invoke();
    }

    internal static void ResetStatics() => Instance = null;
}
