namespace Shardkeep.Game.Heroes;

/// <summary>The four attributes a level-up can raise.</summary>
public enum PlayerAttributeType
{
    Damage = 0,
    Health = 1,
    Magic = 2,
    Speed = 3,
}
