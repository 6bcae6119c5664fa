using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Game.Core;

/// <summary>
/// How the game's data files under assets/data are read: comments and trailing commas allowed,
/// fields of plain records filled, and nothing unknown, missing or misnamed let through.
/// </summary>
public static class DataFileOptions
{
    public static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };
}
