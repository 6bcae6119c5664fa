using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Game.Core;

/// <summary>Readers for the data files made at build time: no reflection when the game starts.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(Levels.WorldsFile))]
[JsonSerializable(typeof(Heroes.HeroesFile))]
[JsonSerializable(typeof(Enemies.SpawningTuning))]
[JsonSerializable(typeof(Enemies.EnemiesFile))]
internal sealed partial class DataFileJsonContext : JsonSerializerContext;
