using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;

namespace Shardkeep.Game.Heroes;

/// <summary>
/// The four attributes of a hero. A fresh set takes the values of the current game's saved record
/// when that record is the same hero's, otherwise the hero's base values.
/// </summary>
public sealed class PlayerCharacterAttributes
{
    public const int KNIGHT_BASE_DAMAGE = 5;
    public const int KNIGHT_BASE_HEALTH = 5;
    public const int KNIGHT_BASE_MAGIC = 1;
    public const int KNIGHT_BASE_SPEED = 2;
    public const int RANGER_BASE_DAMAGE = 3;
    public const int RANGER_BASE_HEALTH = 3;
    public const int RANGER_BASE_MAGIC = 1;
    public const int RANGER_BASE_SPEED = 6;
    public const int WIZARD_BASE_DAMAGE = 1;
    public const int WIZARD_BASE_HEALTH = 2;
    public const int WIZARD_BASE_MAGIC = 9;
    public const int WIZARD_BASE_SPEED = 1;
    public const int NECROMANCER_BASE_DAMAGE = 3;
    public const int NECROMANCER_BASE_HEALTH = 2;
    public const int NECROMANCER_BASE_MAGIC = 6;
    public const int NECROMANCER_BASE_SPEED = 2;
    public const int WARRIOR_BASE_DAMAGE = 4;
    public const int WARRIOR_BASE_HEALTH = 3;
    public const int WARRIOR_BASE_MAGIC = 1;
    public const int WARRIOR_BASE_SPEED = 5;

    public int Damage { get; set; }
    public int Health { get; set; }
    public int Magic { get; set; }
    public int Speed { get; set; }

    /// <summary>The last upgrade raised Health; the next property update refills health.</summary>
    public bool IsHealthUpgraded { get; set; }

    public bool IsMagicUpgraded { get; set; }

    public PlayerCharacterAttributes(PlayableCharacter playableCharacter)
    {
        // Only the same hero's record may seed the values: another hero's record would hand this
        // hero attributes it never earned.
        if (GameManager.Instance?.PlayerInfo?.HeroSaveDataInfo is { } record && record.PlayableCharacter == playableCharacter)
        {
            OverrideAttributes(record.Damage, record.Health, record.Magic, record.Speed);
            return;
        }
        var (damage, health, magic, speed) = BaseAttributes(playableCharacter);
        OverrideAttributes(damage, health, magic, speed);
    }

    public PlayerCharacterAttributes(int damage, int health, int magic, int speed) =>
        OverrideAttributes(damage, health, magic, speed);

    /// <summary>The class values of a hero; all zero for anything that is not one of the five.</summary>
    public static (int Damage, int Health, int Magic, int Speed) BaseAttributes(PlayableCharacter playableCharacter) => playableCharacter switch
    {
        PlayableCharacter.Knight => (KNIGHT_BASE_DAMAGE, KNIGHT_BASE_HEALTH, KNIGHT_BASE_MAGIC, KNIGHT_BASE_SPEED),
        PlayableCharacter.Ranger => (RANGER_BASE_DAMAGE, RANGER_BASE_HEALTH, RANGER_BASE_MAGIC, RANGER_BASE_SPEED),
        PlayableCharacter.Wizard => (WIZARD_BASE_DAMAGE, WIZARD_BASE_HEALTH, WIZARD_BASE_MAGIC, WIZARD_BASE_SPEED),
        PlayableCharacter.Necromancer => (NECROMANCER_BASE_DAMAGE, NECROMANCER_BASE_HEALTH, NECROMANCER_BASE_MAGIC, NECROMANCER_BASE_SPEED),
        PlayableCharacter.Warrior => (WARRIOR_BASE_DAMAGE, WARRIOR_BASE_HEALTH, WARRIOR_BASE_MAGIC, WARRIOR_BASE_SPEED),
        _ => (0, 0, 0, 0),
    };

    public void OverrideAttributes(int damage, int health, int magic, int speed)
    {
        Damage = damage;
        Health = health;
        Magic = magic;
        Speed = speed;
    }

    /// <summary>Raises one attribute by a point and remembers whether it was Health or Magic.</summary>
    public void UpgradeAttribute(PlayerAttributeType type)
    {
        IsHealthUpgraded = false;
        IsMagicUpgraded = false;
        switch (type)
        {
            case PlayerAttributeType.Damage:
                Damage++;
                break;
            case PlayerAttributeType.Health:
                Health++;
                IsHealthUpgraded = true;
                break;
            case PlayerAttributeType.Magic:
                Magic++;
                IsMagicUpgraded = true;
                break;
            case PlayerAttributeType.Speed:
                Speed++;
                break;
        }
    }
}
