/*
 * Builds the game's sound objects under a given parent: one object with a source and manager for
 * effects, and another whose manager works with two looping music sources. AddTo reads the audio
 * library once and looks clips up in it by name, through Find for single clips and FindAll for
 * sets of variants. A clip the library lacks at that moment does not stop the build: a single one
 * becomes null and a variant is left out of its list. FillClips returns a new set on each call and
 * depends only on the library it is given.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Content;

/// <summary>The effects player and the two music sources, filled from the synthesized clip library.</summary>
public static class AudioObjects
{
    /// <summary>
    /// These values are lookup keys, not display text: they have to match the library's clip names
    /// exactly, or Find returns null without an error.
    /// </summary>
    public const string MAIN_MENU_THEME = "mainMenu";
    public const string CREDITS_THEME = "credits";
    public const string GAME_OVER_THEME = "gameOver";

    /// <summary>Made first when the sounds load behind the intro: what the intro and the main menu play.</summary>
    public static readonly string[] StartupClips = [MAIN_MENU_THEME, "uiNavigate", "uiSelect"];

    /// <summary>The level themes, world by world.</summary>
    public static readonly string[] WorldThemes = ["world1AshenKeep", "world2DrownedCrypt", "world3ThunderSpire", "world4EmberDepths", "world5Hellgate"];

    public static void AddTo(SceneObject parent)
    {
        // May be null, in which case the objects and managers are still built, with null clips and
        // empty variant lists.
        var library = ShardkeepGame.AudioLibrary;
        var effects = parent.CreateChild("SoundFx");
        var effectsSource = effects.AddComponent<AudioSource>();
        effectsSource.Output = AudioGroup.Sfx;
        var fx = effects.AddComponent<SoundFxManager>();
        // The fields are set once AddComponent has returned, so nothing the manager does while
        // being added can count on them.
        fx.audioSource = effectsSource;
        fx.audioClips = FillClips(library);

        var music = parent.CreateChild("SoundTrack");
        // The track manager is handed this container rather than the sources themselves, so both
        // sources have to be its children.
        var container = music.CreateChild("Sources");
        for (var i = 0; i < 2; i++)
        {
            var source = container.CreateChild("Source" + i).AddComponent<AudioSource>();
            source.Output = AudioGroup.SoundTrack;
            source.Loop = true;
        }
        var track = music.AddComponent<SoundTrackManager>();
        track.audioSourceContainer = container;
        // Only the three themes outside the levels are assigned here; the names in WorldThemes are
        // not looked up by this method.
        track.mainMenuClip = Find(library, MAIN_MENU_THEME);
        track.creditsClip = Find(library, CREDITS_THEME);
        track.gameOverClip = Find(library, GAME_OVER_THEME);
    }

    /// <summary>Every effect by event. Jump, crystal damage and the weapon spin stay silent on purpose.</summary>
    public static AudioClips FillClips(AudioLibrary? library) => new()
    {
        playerAttacks = FindAll(library, "playerAttack1", "playerAttack2", "playerAttack3"),
        playerThrow = Find(library, "playerThrow"),
        playerLevelUp = Find(library, "playerLevelUp"),
        playerGetDamage = Find(library, "playerGetDamage"),
        playerDied = Find(library, "playerDied"),
        playerResurrection = Find(library, "playerResurrection"),
        playerActivateSpecialPower = Find(library, "playerActivateSpecialPower"),
        playerHealthPotPickup = Find(library, "playerHealthPotPickup"),
        playerBadCollectiblePickup = Find(library, "playerBadCollectiblePickup"),
        playerCoinPickup = Find(library, "playerCoinPickup"),
        ninjaAttack = Find(library, "ninjaAttack"),
        enemyDied = Find(library, "enemyDied"),
        bigReaperAppear = Find(library, "bigReaperAppear"),
        bigRepaerAttack = Find(library, "bigReaperAttack"),
        bigReaperDeath = Find(library, "bigReaperDeath"),
        levelFinished = Find(library, "levelFinished"),
        wallExplosion = Find(library, "wallExplosion"),
        weaponPickup = Find(library, "weaponPickup"),
        weaponUnlocked = Find(library, "weaponUnlocked"),
        breakableBreaks = FindAll(library, "breakableBreak1", "breakableBreak2", "breakableBreak3"),
        barrelExplode = Find(library, "barrelExplode"),
        thunderBoltCharge = Find(library, "thunderBoltCharge"),
        thunderBoltHit = Find(library, "thunderBoltHit"),
        uiNavigate = Find(library, "uiNavigate"),
        uiSelect = Find(library, "uiSelect"),
        uiCount = Find(library, "uiCount"),
        uiInventorySlotTouchError = Find(library, "uiInventorySlotTouchError"),
        uiMarketCoinSpend = Find(library, "uiMarketCoinSpend"),
    };

    /// <summary>
    /// A null library and an unknown name give the same null, so a misspelt name shows up as a
    /// missing clip and not as an exception.
    /// </summary>
    private static AudioClip? Find(AudioLibrary? library, string name) =>
        library is not null && library.TryGet(name, out var clip) ? clip : null;

    /// <summary>
    /// Missing names are skipped, so the list holds no nulls but may be shorter than the names
    /// given, and positions can shift: without "playerAttack2", "playerAttack3" sits at index 1.
    /// With no library the list is empty, not null.
    /// </summary>
    private static List<AudioClip> FindAll(AudioLibrary? library, params string[] names)
    {
        var clips = new List<AudioClip>(names.Length);
        foreach (var name in names)
        {
            if (Find(library, name) is { } clip)
                clips.Add(clip);
        }
        return clips;
    }
}
