using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>One element of a collected weapon and how many of it were collected.</summary>
public sealed class WeaponElementType
{
    public Element element;

    public int NumberOfCollected { get; set; }
}
