using Shardkeep.Engine.Content;

namespace Shardkeep.Game.Items;

/// <summary>The items file read and parsed (<see cref="ItemCatalog.Read"/>), waiting for its check against the atlas.</summary>
public sealed record ItemCatalogFile(string File, ItemsFile Data, JsonLineMap Lines);
