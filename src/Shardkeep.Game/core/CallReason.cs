namespace Shardkeep.Game.Core;

/// <summary>Why a <see cref="LockableBool"/> is locked. Unlocking with None clears every lock.</summary>
public enum CallReason
{
    None = 0,
    Menu = 1,
    Salute = 2,
    LevelUp = 3,
    GiantDemon = 4,
    SpecialPower = 5,
    Death = 6,
    NetworkStart = 7,
}
