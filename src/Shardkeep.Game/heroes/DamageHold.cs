namespace Shardkeep.Game.Heroes;

/// <summary>
/// Why the hero takes no damage just now. Each scripted moment holds and lets go of its own bit, so
/// one that ends cannot switch damage back on while another still runs.
/// </summary>
[Flags]
public enum DamageHold
{
    None = 0,

    /// <summary>Set from outside through <see cref="PlayerController.IsDamageEnabled"/>, as the giant demon does.</summary>
    Scene = 1,
    Salute = 2,
    LevelUp = 4,
    Dash = 8,
}
