/*
 * Turns named game events into one-shot sounds. Awake claims the static Instance and settles which
 * audio source to use; callers then go through Instance to a play method, which takes its clip
 * from audioClips and passes it to Play, or to PlayRandom where an event has several variations.
 * Those two helpers are the only places that touch the source, so a rule for every effect belongs
 * there. Missing clips or a missing source make a call do nothing, so callers need no checks of
 * their own.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Audio;

/// <summary>
/// Plays the game's short effects through one source, one call per event, overlapping freely.
/// Jumping, crystal damage and the spin of a thrown weapon are silent on purpose.
/// </summary>
public sealed class SoundFxManager : CustomBehaviour
{
    public AudioSource? audioSource;
    /// <summary>
    /// Starts as an empty set rather than null, because the play methods read its fields without a
    /// null check.
    /// </summary>
    public AudioClips audioClips = new();

    public static SoundFxManager? Instance { get; private set; }

    protected override void Awake()
    {
        // While the first manager's scene object lives, a second one stops here and never becomes
        // Instance. If that object is already destroyed, the newcomer takes over even though the
        // old reference was not cleared.
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        // A source assigned beforehand wins; the component lookup runs only when the field is
        // null.
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference, so destroying a duplicate leaves the
        // working manager in place.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// The volume scale goes through unchanged, and 1 is used when the caller gives none.
    /// </summary>
    public void PlayPlayerAttack(float volumeScale = 1f) => PlayRandom(audioClips.playerAttacks, volumeScale);
    public void PlayPlayerThrow(float volumeScale = 1f) => Play(audioClips.playerThrow, volumeScale);

    /// <summary>Jumps make no sound.</summary>
    public void PlayPlayerJump(float volumeScale = 1f) { }

    public void PlayPlayerLevelUp(float volumeScale = 1f) => Play(audioClips.playerLevelUp, volumeScale);
    public void PlayPlayerGetDamage(float volumeScale = 1f) => Play(audioClips.playerGetDamage, volumeScale);
    public void PlayPlayerDied(float volumeScale = 1f) => Play(audioClips.playerDied, volumeScale);
    public void PlayPlayerResurrection(float volumeScale = 1f) => Play(audioClips.playerResurrection, volumeScale);
    public void PlayPlayerActivateSpecialPower(float volumeScale = 1f) => Play(audioClips.playerActivateSpecialPower, volumeScale);
    public void PlayPlayerHealthPotPickup(float volumeScale = 1f) => Play(audioClips.playerHealthPotPickup, volumeScale);
    public void PlayPlayerBadCollectiblePickup(float volumeScale = 1f) => Play(audioClips.playerBadCollectiblePickup, volumeScale);
    public void PlayPlayerCoinPickup(float volumeScale = 1f) => Play(audioClips.playerCoinPickup, volumeScale);
    public void PlayNinjaAttack(float volumeScale = 1f) => Play(audioClips.ninjaAttack, volumeScale);
    public void PlayEnemyDied(float volumeScale = 1f) => Play(audioClips.enemyDied, volumeScale);
    public void PlayBigReaperAppear(float volumeScale = 1f) => Play(audioClips.bigReaperAppear, volumeScale);
    public void PlayBigReaperAttack(float volumeScale = 1f) => Play(audioClips.bigRepaerAttack, volumeScale);
    public void PlayBigReaperDeath(float volumeScale = 1f) => Play(audioClips.bigReaperDeath, volumeScale);
    public void PlayLevelFinished(float volumeScale = 1f) => Play(audioClips.levelFinished, volumeScale);
    public void PlayWallExplosion(float volumeScale = 1f) => Play(audioClips.wallExplosion, volumeScale);

    /// <summary>A crystal being corrupted makes no sound; its flashing says enough.</summary>
    public void PlayLightStoneGetDamage(float volumeScale = 1f) { }

    public void PlayWeaponPickup(float volumeScale = 1f) => Play(audioClips.weaponPickup, volumeScale);
    public void PlayWeaponUnlocked(float volumeScale = 1f) => Play(audioClips.weaponUnlocked, volumeScale);

    /// <summary>The spin of a thrown weapon makes no sound.</summary>
    public void PlayThrowableWeaponSalto(float volumeScale = 1f) { }

    public void PlayBreakableBreak(float volumeScale = 1f) => PlayRandom(audioClips.breakableBreaks, volumeScale);
    public void PlayBarrelExplode(float volumeScale = 1f) => Play(audioClips.barrelExplode, volumeScale);
    public void PlayThunderBoltCharge(float volumeScale = 1f) => Play(audioClips.thunderBoltCharge, volumeScale);
    public void PlayThunderBoltHit(float volumeScale = 1f) => Play(audioClips.thunderBoltHit, volumeScale);
    public void PlayUiNavigate(float volumeScale = 1f) => Play(audioClips.uiNavigate, volumeScale);
    public void PlayUiSelect(float volumeScale = 1f) => Play(audioClips.uiSelect, volumeScale);
    public void PlayUiCount(float volumeScale = 1f) => Play(audioClips.uiCount, volumeScale);
    public void PlayUiInventorySlotTouchError(float volumeScale = 1f) => Play(audioClips.uiInventorySlotTouchError, volumeScale);
    public void PlayUiMarketCoinSpend(float volumeScale = 1f) => Play(audioClips.uiMarketCoinSpend, volumeScale);

    /// <summary>
    /// Static state outlives scene objects, so this drops the reference by hand; the next manager
    /// to wake then claims Instance.
    /// </summary>
    internal static void ResetStatics() => Instance = null;

    private void Play(AudioClip? clip, float volumeScale)
    {
        // The clip is checked first, then the source, so either one being null ends in silence
        // rather than an exception.
        if (clip is not null)
            audioSource?.PlayOneShot(clip, volumeScale);
    }

    /// <summary>
    /// The list goes on as it is, null or empty included; the choice of variation is left to
    /// PlayOneShotRandom.
    /// </summary>
    private void PlayRandom(List<AudioClip>? clips, float volumeScale) => audioSource?.PlayOneShotRandom(clips, volumeScale);
}
