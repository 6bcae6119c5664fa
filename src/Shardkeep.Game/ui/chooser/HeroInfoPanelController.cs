/*
 * Keeps one display entry per hero and copies the saved record over it when that hero comes to the
 * front. Awake takes the hero list from the carousel, OnEnable reloads the records and pushes
 * their lock state to the figures, and Start builds the entries once. Afterwards SwitchToCharacter
 * does all the drawing; the carousel calls it on each turn, and the confirmed reset calls it after
 * saving. Records must be loaded before it runs, because a hero without a record is treated as
 * locked.
 */
using System.Globalization;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>
/// The chooser's side panel: the front hero's level, four attributes and special power (with its
/// demonstration), the start button and the button that resets an advanced hero to level 1. The hero
/// records are read from the game file every time the panel shows.
/// </summary>
public sealed class HeroInfoPanelController : CustomBehaviour
{
    public const string RESET_QUESTION = "This character will be reset! You can't take this action back!\n\nAre you sure?";
    public const string LEVEL_PREFIX = "Level ";

    public StatCellController? damage;
    public StatCellController? health;
    public StatCellController? magic;
    public StatCellController? speed;
    public UiLabel? selectedHeroLevelText;
    public UiLabel? powerDescriptionText;
    public HeroSwitcherSystemController? heroSwitcherSystemController;
    public UiButton? newCharacterButton;
    public UiButton? startButton;

    /// <summary>The start button's text, greyed with the button while the hero is locked.</summary>
    public UiLabel? startButtonText;
    public Engine.Mathematics.Color startTextColor = Engine.Mathematics.Color.White;
    public Engine.Mathematics.Color lockedStartTextColor = Engine.Mathematics.Color.White;
    public List<PlayableCharacterSpecialPowerInfoPanelItem> playableCharacterSpecialPowerInfoPanelItemList = [];

    /// <summary>What each hero's power does, in a line or two.</summary>
    public Dictionary<PlayableCharacter, string> powerDescriptions = new();

    /// <summary>
    /// The reset acts on this hero, so it is set even when the hero has no entry to draw.
    /// </summary>
    private PlayableCharacter currentPlayableCharacter = PlayableCharacter.Knight;
    /// <summary>
    /// Hero whose demonstration was last switched on, so that the next switch knows which one to
    /// hide.
    /// </summary>
    private PlayableCharacter previousPlayableCharacter = PlayableCharacter.Knight;
    /// <summary>
    /// Filled in Start from the gauge portraits and kept while the panel is hidden. A hero without
    /// a portrait has no entry, and switching to it leaves the display as it was.
    /// </summary>
    private readonly Dictionary<PlayableCharacter, PlayerCharacterAttributesInfo> playerCharacterAttributesInfoDict = new();
    private readonly List<HeroSaveDataInfo> heroSaveDataInfoList = [];
    private PlayableCharacter[] carouselHeroes = [];
    /// <summary>
    /// False until Start has run; OnEnable checks it so that an enable before then does not try to
    /// draw from an empty map.
    /// </summary>
    private bool isMapBuilt;

    public static HeroInfoPanelController? Instance { get; private set; }

    public PlayableCharacter CurrentPlayableCharacter => currentPlayableCharacter;
    public IReadOnlyList<HeroSaveDataInfo> HeroSaveDataInfoList => heroSaveDataInfoList;

    /// <summary>What the panel shows for a hero; none before the panel has first been shown.</summary>
    public PlayerCharacterAttributesInfo? GetShownInfo(PlayableCharacter hero) =>
        playerCharacterAttributesInfoDict.GetValueOrDefault(hero);

    protected override void Awake()
    {
        // The first instance to wake keeps the slot. Start returns early for any other, which
        // therefore never builds a map.
        Instance ??= this;
        var heroes = heroSwitcherSystemController?.heroes ?? [];
        carouselHeroes = new PlayableCharacter[heroes.Length];
        for (var i = 0; i < heroes.Length; i++)
            carouselHeroes[i] = heroes[i].playableCharacter;
        newCharacterButton?.Pressed += OnResetCharacterButtonDown;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        playerCharacterAttributesInfoDict.Clear();
        // Without a gauges controller the loop has nothing to walk and the map stays empty. If two
        // portraits name the same hero, the later one replaces the earlier.
        foreach (var portrait in ScreenGaugesController.Instance?.playerPortraits ?? [])
        {
            playerCharacterAttributesInfoDict[portrait.playableCharacter] = new PlayerCharacterAttributesInfo
            {
                PlayerCharacterAttributes = new PlayerCharacterAttributes(portrait.playableCharacter),
                Portrait = portrait.portraitImage,
                SpecialPowerInfoPanel = FindPanel(portrait.playableCharacter)?.specialPowerInfoPanel,
                CharacterLevel = 1,
            };
        }
        isMapBuilt = true;
        SwitchToCharacter(PlayableCharacter.Knight);
    }

    protected override void OnEnable()
    {
        LoadCharacters();
        if (heroSwitcherSystemController is { } switcher)
        {
            // A hero with no record counts as locked. The carousel activates this panel before it
            // places its figures and shows the front name, and both of those steps read isLocked.
            foreach (var hero in switcher.heroes)
                hero.isLocked = FindRecord(hero.playableCharacter)?.IsLocked ?? true;
        }
        // Matches the switch to the Knight below: with every demonstration hidden here, that
        // switch only has to show one.
        previousPlayableCharacter = PlayableCharacter.Knight;
        foreach (var item in playableCharacterSpecialPowerInfoPanelItemList)
            item.specialPowerInfoPanel.SetActive(false);
        if (isMapBuilt)
            SwitchToCharacter(PlayableCharacter.Knight);
    }

    public void LoadCharacters()
    {
        // Emptied first because FindRecord returns the first match, so a leftover record would
        // hide a newly read one.
        heroSaveDataInfoList.Clear();
        SaveManager.LoadCharacters(carouselHeroes, heroSaveDataInfoList);
    }

    public HeroSaveDataInfo? FindRecord(PlayableCharacter hero)
    {
        foreach (var record in heroSaveDataInfoList)
        {
            if (record.PlayableCharacter == hero)
                return record;
        }
        return null;
    }

    public void SwitchToCharacter(PlayableCharacter playableCharacter)
    {
        currentPlayableCharacter = playableCharacter;
        var record = FindRecord(playableCharacter);
        // Before Start the map is empty, so a call then only changes the current hero.
        if (!playerCharacterAttributesInfoDict.TryGetValue(playableCharacter, out var entry))
            return;
        var unlocked = record is { IsLocked: false };
        startButton?.Interactable = unlocked;
        startButtonText?.Color = unlocked ? startTextColor : lockedStartTextColor;
        // A record's numbers are copied only from level 2 up. An unlocked level 1 hero can start
        // but gets no reset button and shows what its entry already holds; at level 5 the button
        // appears and the entry takes the record's level and four attributes.
        if (record is null || record.IsLocked || record.Level < 2)
        {
            if (newCharacterButton is not null)
            {
                newCharacterButton.SceneObject.SetActive(false);
                newCharacterButton.Interactable = false;
            }
        }
        else
        {
            if (newCharacterButton is not null)
            {
                newCharacterButton.SceneObject.SetActive(true);
                newCharacterButton.Interactable = true;
            }
            entry.CharacterLevel = record.Level;
            entry.PlayerCharacterAttributes.OverrideAttributes(record.Damage, record.Health, record.Magic, record.Speed);
        }
        selectedHeroLevelText?.Text = LEVEL_PREFIX + entry.CharacterLevel.ToString(CultureInfo.InvariantCulture);
        var attributes = entry.PlayerCharacterAttributes;
        damage?.Value = attributes.Damage.ToString(CultureInfo.InvariantCulture);
        health?.Value = attributes.Health.ToString(CultureInfo.InvariantCulture);
        magic?.Value = attributes.Magic.ToString(CultureInfo.InvariantCulture);
        speed?.Value = attributes.Speed.ToString(CultureInfo.InvariantCulture);
        // A hero with no description gets an empty text, which clears the one left by the hero
        // before.
        powerDescriptionText?.Text = powerDescriptions.GetValueOrDefault(playableCharacter, "");

        entry.SpecialPowerInfoPanel?.SetActive(true);
        // When the same hero is shown again, as after a reset, the two are equal and its
        // demonstration must stay on.
        if (previousPlayableCharacter != playableCharacter
            && playerCharacterAttributesInfoDict.TryGetValue(previousPlayableCharacter, out var previous))
            previous.SpecialPowerInfoPanel?.SetActive(false);
        previousPlayableCharacter = playableCharacter;
    }

    /// <summary>
    /// Nothing is changed by the press itself; the reset is handed to the dialog as a callback.
    /// Without a dialog instance the press does nothing.
    /// </summary>
    public void OnResetCharacterButtonDown() =>
        PromptDialogController.Instance?.Show(RESET_QUESTION, DialogType.Question, "YES", "NO", "OK", ResetShownCharacter, null, null);

    /// <summary>Saves the shown hero as a fresh unlocked level-1 record and shows it at once.</summary>
    private void ResetShownCharacter()
    {
        var hero = currentPlayableCharacter;
        var fresh = new HeroSaveDataInfo(hero) { IsLocked = false };
        // From the hero's own base values, whatever record the last game left in the player info.
        var (baseDamage, baseHealth, baseMagic, baseSpeed) = PlayerCharacterAttributes.BaseAttributes(hero);
        fresh.PlayerCharacterAttributes = new PlayerCharacterAttributes(baseDamage, baseHealth, baseMagic, baseSpeed);
        fresh.Damage = baseDamage;
        fresh.Health = baseHealth;
        fresh.Magic = baseMagic;
        fresh.Speed = baseSpeed;
        SaveManager.SaveCharacter(fresh);
        // Reloaded after the save so that FindRecord returns the fresh record when the panel is
        // redrawn below.
        LoadCharacters();
        if (playerCharacterAttributesInfoDict.TryGetValue(hero, out var entry))
        {
            // Set by hand because SwitchToCharacter leaves the entry alone below level 2. A hero
            // reset from level 5 would otherwise still read "Level 5" with its old attributes.
            entry.CharacterLevel = 1;
            entry.PlayerCharacterAttributes = fresh.PlayerCharacterAttributes;
        }
        SwitchToCharacter(hero);
    }

    /// <summary>
    /// Returns the first match, or null, in which case the hero's entry simply has no demonstration
    /// to switch.
    /// </summary>
    private PlayableCharacterSpecialPowerInfoPanelItem? FindPanel(PlayableCharacter hero)
    {
        foreach (var item in playableCharacterSpecialPowerInfoPanelItemList)
        {
            if (item.playableCharacter == hero)
                return item;
        }
        return null;
    }

    internal static void ResetStatics() => Instance = null;
}
