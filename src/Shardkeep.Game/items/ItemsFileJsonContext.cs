using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Game.Items;

/// <summary>The reader for the items file made at build time.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ItemsFile))]
internal sealed partial class ItemsFileJsonContext : JsonSerializerContext;
