using System.Globalization;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Statistics;

/// <summary>
/// The lifetime statistics screen of the main menu: the totals the game file counts and, per hero,
/// whether it is free, its level and its four attributes. Everything is read from the file each time
/// the screen is shown, so it tells what a later start would find.
/// </summary>
public sealed class StatisticsController : CustomBehaviour
{
    public const string LOCKED_TEXT = "Locked";
    public const string LEVEL_FORMAT = "Level {0}";

    /// <summary>Heroes in the order of the screen.</summary>
    public static readonly PlayableCharacter[] Heroes =
        [PlayableCharacter.Knight, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior];

    public UiLabel? soulsText;
    public UiLabel? killsText;
    public UiLabel? powerKillsText;
    public UiLabel? savedCrystalsText;
    public UiLabel? powersUsedText;
    public UiLabel? deathsText;
    public UiLabel? peacePotsText;
    public UiLabel? coinsText;
    public UiLabel? worldsText;
    public List<StatisticsHeroRow> heroRows = [];
    public UiButton? backButton;
    public Color lockedPortraitColor = Color.FromHex("262b44");
    public Color levelTextColor = Color.FromHex("fee761");
    public Color lockedTextColor = Color.FromHex("8b9bb4");

    private readonly List<HeroSaveDataInfo> records = [];

    /// <summary>What the screen shows now; filled each time it is shown.</summary>
    public LifetimeStatistics? Shown { get; private set; }

    public IReadOnlyList<HeroSaveDataInfo> ShownHeroes => records;

    protected override void Awake()
    {
        if (backButton is not null)
            backButton.Pressed += OnBackButtonPressed;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the game file afresh and fills every line.</summary>
    public void Refresh()
    {
        var statistics = SaveManager.ReadLifetimeStatistics();
        Shown = statistics;
        Set(soulsText, statistics.TotalSoulCount);
        Set(killsText, statistics.TotalKilledEnemyCount);
        Set(powerKillsText, statistics.TotalEnemyKilledUsingSpecialPowerCount);
        Set(savedCrystalsText, statistics.TotalSavedLightStoneCount);
        Set(powersUsedText, statistics.TotalSpecialPowerUsageCount);
        Set(deathsText, statistics.TotalPlayerDeathCount);
        Set(peacePotsText, statistics.TotalCollectedPeacePotCount);
        Set(coinsText, statistics.Coins);
        if (worldsText is not null)
            worldsText.Text = string.Create(CultureInfo.InvariantCulture, $"{statistics.UnlockedWorldCount} / {statistics.WorldCount}");

        records.Clear();
        SaveManager.LoadCharacters(Heroes, records);
        // No game file yet: every hero as a first start has it.
        for (var i = 0; i < Heroes.Length; i++)
        {
            if (FindRecord(Heroes[i]) is null)
                records.Add(new HeroSaveDataInfo(Heroes[i]));
        }
        foreach (var row in heroRows)
        {
            if (FindRecord(row.playableCharacter) is { } record)
                ShowHero(row, record);
        }
    }

    public void OnBackButtonPressed() => ScreenGaugesController.Instance?.Back();

    private HeroSaveDataInfo? FindRecord(PlayableCharacter hero)
    {
        foreach (var record in records)
        {
            if (record.PlayableCharacter == hero)
                return record;
        }
        return null;
    }

    private void ShowHero(StatisticsHeroRow row, HeroSaveDataInfo record)
    {
        if (row.portraitImage is not null)
            row.portraitImage.Color = record.IsLocked ? lockedPortraitColor : Color.White;
        if (row.stateText is not null)
        {
            row.stateText.Color = record.IsLocked ? lockedTextColor : levelTextColor;
            row.stateText.Text = record.IsLocked ? LOCKED_TEXT : string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, record.Level);
        }
        Set(row.damageText, record.Damage);
        Set(row.healthText, record.Health);
        Set(row.magicText, record.Magic);
        Set(row.speedText, record.Speed);
    }

    private static void Set(UiLabel? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
