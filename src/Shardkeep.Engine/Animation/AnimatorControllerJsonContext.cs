using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Engine.Animation;

/// <summary>Readers for the controller files made at build time: no reflection when the game starts.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AnimatorControllerData))]
internal sealed partial class AnimatorControllerJsonContext : JsonSerializerContext;
