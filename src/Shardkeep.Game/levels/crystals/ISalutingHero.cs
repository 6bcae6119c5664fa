namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// What the crystals ask of the hero when a level is won. The hero's controller
/// (<c>GameManager.PlayerInfo.PlayerController</c>) implements it; without it the salute is skipped.
/// </summary>
public interface ISalutingHero
{
    /// <summary>
    /// Locks the hero's input with <c>CallReason.Salute</c>, plays the salute animation, deactivates
    /// the special power and marks it cooled down, and stops damage to the hero.
    /// </summary>
    void BeginSalute();

    /// <summary>True while the hero is levelling up; the next level waits for it.</summary>
    bool IsLevelingUp { get; }

    /// <summary>Lets damage reach the hero again; the input stays locked until the next level starts.</summary>
    void EndSalute();
}
