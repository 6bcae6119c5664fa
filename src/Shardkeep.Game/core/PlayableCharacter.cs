namespace Shardkeep.Game.Core;

/// <summary>The five heroes; picks templates, records, save keys and icons.</summary>
public enum PlayableCharacter
{
    None = -1,
    Knight = 0,
    Ranger = 1,
    Wizard = 2,
    Necromancer = 3,
    Warrior = 4,
}
