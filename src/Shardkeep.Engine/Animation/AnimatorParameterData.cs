using System.Text.Json;

namespace Shardkeep.Engine.Animation;

/// <summary>A parameter entry of a controller file; <see cref="Default"/> is a JSON bool or number.</summary>
public sealed record AnimatorParameterData
{
    public string? Name { get; init; }
    public string? Type { get; init; }
    public JsonElement? Default { get; init; }
}
