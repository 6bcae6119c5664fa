using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The hit box of a hero's melee weapon: whatever it meets with the target tag takes the hero's
/// damage, harder while the hero's power runs. The amount is read at every hit, so upgrades count at once.
/// </summary>
public sealed class GenericDamageScript : CustomBehaviour
{
    public string targetTag = GameManager.ENEMY_TAG;
    public DamageInfo damageInfo;

    private PlayerController? playerController;

    public Element Element
    {
        get => damageInfo.element;
        set => damageInfo.element = value;
    }

    protected override void Awake() => playerController = SceneObject.GetComponentInParent<PlayerController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(targetTag) || playerController is null)
            return;
        var amount = playerController.CharacterProperties.Damage;
        if (playerController.IsSpecialPowerActive)
            amount *= SpecialPowerDamageFactor(playerController.playableCharacter);
        // The receiver sits on the parent of the touched collider, never on the collider's own object
        // (an enemy's contact-damage trigger has a behaviour of its own).
        var receiver = other.Transform.Parent?.SceneObject.GetComponentInParent<CustomBehaviour>();
        receiver?.ApplyDamage(new DamageInfo(amount, damageInfo.element, damageInfo.damageSource ?? playerController.SceneObject, damageInfo.tag));
    }

    /// <summary>How much harder each hero's melee hits while its power runs.</summary>
    public static float SpecialPowerDamageFactor(PlayableCharacter playableCharacter) => playableCharacter switch
    {
        PlayableCharacter.Knight => 2f,
        PlayableCharacter.Ranger => 1.5f,
        PlayableCharacter.Wizard => 1f,
        PlayableCharacter.Necromancer => 1.2f,
        PlayableCharacter.Warrior => 1.5f,
        _ => 1f,
    };
}
