using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Persistence;

/// <summary>
/// The saved record of one hero: locked or not, the level reached and the four attribute values.
/// The four integers are what persists; the attribute object is only the set the defaults came from.
/// </summary>
public sealed class HeroSaveDataInfo
{
    public HeroSaveDataInfo(PlayableCharacter playableCharacter)
    {
        PlayableCharacter = playableCharacter;
        IsLocked = playableCharacter != PlayableCharacter.Knight;
        PlayerCharacterAttributes = new PlayerCharacterAttributes(playableCharacter);
        Level = 1;
        Damage = PlayerCharacterAttributes.Damage;
        Health = PlayerCharacterAttributes.Health;
        Magic = PlayerCharacterAttributes.Magic;
        Speed = PlayerCharacterAttributes.Speed;
    }

    public PlayableCharacter PlayableCharacter { get; set; }
    public PlayerCharacterAttributes PlayerCharacterAttributes { get; set; }
    public bool IsLocked { get; set; }
    public int Level { get; set; }
    public int Damage { get; set; }
    public int Health { get; set; }
    public int Magic { get; set; }
    public int Speed { get; set; }
}
