/*
 * Holds the clip references that SoundFxManager reads afresh on each play call, so a clip assigned
 * later is heard from the next call on. Single clips start as null, which SoundFxManager skips, so
 * an event without a clip passes silently. The two lists start empty and are handed whole to the
 * audio source, which picks from them.
 */
using Shardkeep.Engine.Audio;

namespace Shardkeep.Game.Audio;

/// <summary>Every effect the game plays, by event. Lists hold variations picked at random.</summary>
public sealed class AudioClips
{
    public List<AudioClip> playerAttacks = [];
    public AudioClip? playerThrow;
    public AudioClip? playerJump;
    public AudioClip? playerLevelUp;
    public AudioClip? playerGetDamage;
    public AudioClip? playerDied;
    public AudioClip? playerResurrection;
    public AudioClip? playerActivateSpecialPower;
    public AudioClip? playerHealthPotPickup;
    public AudioClip? playerBadCollectiblePickup;
    public AudioClip? playerCoinPickup;
    public AudioClip? ninjaAttack;
    public AudioClip? enemyDied;
    public AudioClip? bigReaperAppear;
    /// <summary>
    /// PlayBigReaperAttack reads the field under this exact spelling, so a rename must change both.
    /// </summary>
    public AudioClip? bigRepaerAttack;
    public AudioClip? bigReaperDeath;
    public AudioClip? levelFinished;
    public AudioClip? wallExplosion;
    public AudioClip? lightStoneGetDamage;
    public AudioClip? weaponPickup;
    public AudioClip? weaponUnlocked;
    public AudioClip? throwableWeaponSalto;
    public List<AudioClip> breakableBreaks = [];
    public AudioClip? barrelExplode;
    public AudioClip? thunderBoltCharge;
    public AudioClip? thunderBoltHit;
    public AudioClip? uiNavigate;
    public AudioClip? uiSelect;
    public AudioClip? uiCount;
    public AudioClip? uiInventorySlotTouchError;
    public AudioClip? uiMarketCoinSpend;
}
