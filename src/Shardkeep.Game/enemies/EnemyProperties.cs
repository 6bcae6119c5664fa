using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Enemies;

/// <summary>
/// The numbers of one enemy, filled by the spawner right after the enemy is created (the name by
/// the enemy itself): what it takes to kill, what its death pays and what its touch costs.
/// </summary>
public sealed class EnemyProperties
{
    public string Name { get; set; } = "";
    public float Health { get; set; }

    /// <summary>Souls released and experience given at death.</summary>
    public float Soul { get; set; }

    /// <summary>Contact damage to the hero and corruption dealt to a crystal.</summary>
    public float Damage { get; set; }

    /// <summary>Coin value dropped at death.</summary>
    public int Coin { get; set; }

    /// <summary>The enemy's picture on the score panel and the statistics.</summary>
    public Sprite? Sprite { get; set; }
}
