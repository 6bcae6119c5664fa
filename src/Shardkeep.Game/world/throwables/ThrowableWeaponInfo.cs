using Shardkeep.Engine.Core;

namespace Shardkeep.Game.World.Throwables;

/// <summary>The templates of the seven thrown weapons, one pool of each made at start-up.</summary>
public sealed record ThrowableWeaponInfo
{
    /// <summary>Clones made in advance for each weapon.</summary>
    public const int POOL_SIZE = 100;

    public ObjectTemplate? swordTemplate;
    public ObjectTemplate? axeTemplate;
    public ObjectTemplate? lanceTemplate;
    public ObjectTemplate? sickleTemplate;
    public ObjectTemplate? sirukenTemplate;
    public ObjectTemplate? sledgehammerTemplate;
    public ObjectTemplate? fireBombTemplate;
}
