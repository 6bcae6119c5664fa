namespace Shardkeep.Game.Tutorial;

/// <summary>The controls the walk-through teaches one by one, each with its own veil.</summary>
public enum TutorialControl
{
    Jump = 0,
    Attack = 1,
    Throw = 2,
    HealLightStone = 3,
    SpecialPower = 4,
    WeaponSlot = 5,
    GenericSlot = 6,
    Pause = 7,
}
