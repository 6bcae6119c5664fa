using System.Text.Json.Serialization;
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Levels;

/// <summary>The world's Reaper: its base values here, its object template from the enemies.</summary>
public sealed class ReaperInfo
{
    [JsonIgnore]
    public ObjectTemplate? objectTemplate;

    public float health;
    public float soul;
    public float damage;
    public int coin;
}
