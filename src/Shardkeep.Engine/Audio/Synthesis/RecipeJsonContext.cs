using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Readers for effect recipes and scores made at build time: no reflection when the sounds load.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SfxRecipe))]
[JsonSerializable(typeof(ScoreDefinition))]
internal sealed partial class RecipeJsonContext : JsonSerializerContext;
