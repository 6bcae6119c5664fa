using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Marks an Ember Depths background; its fires burn at every placeholder, so it has no counts.</summary>
public sealed class BackgroundControllerW4 : CustomBehaviour
{
}
