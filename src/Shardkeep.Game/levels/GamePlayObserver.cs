using System.Collections;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Game.Levels;

/// <summary>
/// Watches play: the lifetime totals the game file keeps, the current level's victims and souls
/// for the score panel, the tutorial flag the settings file keeps, and the completion flags.
/// </summary>
public sealed class GamePlayObserver : CustomBehaviour
{
    /// <summary>The lifetime soul total never grows past this.</summary>
    public const int MAX_TOTAL_SOUL_COUNT = 1_000_000;

    /// <summary>Game seconds the victim watch looks for a run of kills of one kind.</summary>
    public const float VICTIM_WATCH_DURATION = 40f;

    /// <summary>Kills of the watched kind within the watch that count as a run.</summary>
    public const int VICTIM_WATCH_KILLS = 3;

    public static GamePlayObserver? Instance { get; private set; }

    public int TotalSoulCount { get; set; }
    public int TotalKilledEnemyCount { get; set; }
    public int TotalCollectedPeacePotCount { get; set; }
    public int TotalPlayerDeathCount { get; set; }
    public int TotalEnemyKilledUsingSpecialPowerCount { get; set; }
    public int TotalPlayerResurrectedCount { get; set; }
    public int TotalSavedLightStoneCount { get; set; }
    public int TotalSpecialPowerUsageCount { get; set; }
    public bool ReaperGotReaped { get; set; }
    public bool FirstCompleteSingleMode { get; set; }
    public bool FirstCompleteCoopMode { get; set; }
    public bool IsWorld1Complete { get; set; }
    public bool IsWorld2Complete { get; set; }
    public bool IsWorld3Complete { get; set; }
    public bool IsWorld4Complete { get; set; }
    public bool IsWorld5Complete { get; set; }

    /// <summary>The tutorial has been played (or switched off in the options).</summary>
    public bool IsTutorialPlayed { get; set; }

    /// <summary>
    /// A tutorial is there to run on the first level (it unlocks the in-game menu when it ends);
    /// without one the first level's menu must not stay locked.
    /// </summary>
    public bool IsTutorialAvailable { get; set; }

    private Engine.Tasks.TaskHandle? victimWatchTask;
    private readonly List<PlayerStats> playerStaticsList = [];

    /// <summary>The current level's victims and souls.</summary>
    public CurrentLevelRankInfo CurrentLevelRankInfo { get; } = new();

    /// <summary>One record per hero for this run, made before the first frame.</summary>
    public IReadOnlyList<PlayerStats> PlayerStatsList => playerStaticsList;

    public bool IsVictimWatchRunning => victimWatchTask is not null;

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        Crystals.LightStoneOutcomeHooks.AddSavedLightStones = count => Instance?.AddSavedLightStones(count);
    }

    protected override void Start()
    {
        if (Instance != this || playerStaticsList.Count > 0)
            return;
        playerStaticsList.Add(new PlayerStats(PlayableCharacter.Knight));
        playerStaticsList.Add(new PlayerStats(PlayableCharacter.Necromancer));
        playerStaticsList.Add(new PlayerStats(PlayableCharacter.Wizard));
        playerStaticsList.Add(new PlayerStats(PlayableCharacter.Ranger));
        playerStaticsList.Add(new PlayerStats(PlayableCharacter.Warrior));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>A won level's crystals join the lifetime count of saved crystals.</summary>
    public void AddSavedLightStones(int count) => TotalSavedLightStoneCount += count;

    /// <summary>Records a kill by <paramref name="hero"/>: the level's record, the totals and the hero's own record.</summary>
    public void WriteDeadEnemyInfo(PlayableCharacter hero, bool isSpecialPowerActive, EnemyProperties enemyProperties)
    {
        var souls = (int)MathF.Round(enemyProperties.Soul, MidpointRounding.ToEven);
        CurrentLevelRankInfo.CurrentLevelTotalSoul += souls;
        TotalKilledEnemyCount++;
        if (isSpecialPowerActive)
            TotalEnemyKilledUsingSpecialPowerCount++;
        TotalSoulCount = (int)Math.Clamp((long)TotalSoulCount + souls, 0, MAX_TOTAL_SOUL_COUNT);

        AddLevelVictim(enemyProperties);

        if (FindPlayerStats(hero) is not { } stats)
            return;
        stats.CollectedSouls += enemyProperties.Soul;
        stats.VictimList ??= [];
        foreach (var victim in stats.VictimList)
        {
            if (victim.victimName != enemyProperties.Name)
                continue;
            victim.numberOfDeaths.Value++;
            if (victimWatchTask is null)
                victimWatchTask = StartTask(VictimWatchTask(victim.numberOfDeaths));
            return;
        }
        var added = new VictimInfo { victimName = enemyProperties.Name };
        added.numberOfDeaths.Value = 1;
        stats.VictimList.Add(added);
    }

    private void AddLevelVictim(EnemyProperties enemy)
    {
        var victims = CurrentLevelRankInfo.VictimList;
        foreach (var victim in victims)
        {
            if (victim.victimName != enemy.Name)
                continue;
            victim.numberOfDeaths++;
            victim.sprite = enemy.Sprite;
            return;
        }
        victims.Add(new LevelVictimsInfo { victimName = enemy.Name, numberOfDeaths = 1, sprite = enemy.Sprite });
    }

    private PlayerStats? FindPlayerStats(PlayableCharacter hero)
    {
        foreach (var stats in playerStaticsList)
        {
            if (stats.PlayableCharacter == hero)
                return stats;
        }
        return null;
    }

    /// <summary>Watches one kind's count for a run of kills within the watch's time, then frees the watch.</summary>
    private IEnumerator VictimWatchTask(RefValue<int> numberOfDeaths)
    {
        var countAtStart = numberOfDeaths.Value;
        var elapsed = 0f;
        while (elapsed < VICTIM_WATCH_DURATION && numberOfDeaths.Value - countAtStart < VICTIM_WATCH_KILLS)
        {
            yield return null;
            elapsed += Host!.Time.FrameDeltaTime;
        }
        victimWatchTask = null;
    }

    /// <summary>Marks the current world complete when the level just won was its last.</summary>
    public void CheckWorldCompletionStatus()
    {
        if (LevelManager.Instance is not { IsThisLastLevelOfTheWorld: true } levels)
            return;
        switch (levels.WorldIndex)
        {
            case 0:
                IsWorld1Complete = true;
                break;
            case 1:
                IsWorld2Complete = true;
                break;
            case 2:
                IsWorld3Complete = true;
                break;
            case 3:
                IsWorld4Complete = true;
                break;
            case 4:
                IsWorld5Complete = true;
                break;
        }
    }

    internal static void ResetStatics() => Instance = null;
}
