using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Core;

/// <summary>Something launched by someone; its hits name the launcher as their source.</summary>
public interface IProjectile
{
    SceneObject? Owner { get; set; }
}
