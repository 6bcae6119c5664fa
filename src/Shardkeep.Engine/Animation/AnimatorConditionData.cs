namespace Shardkeep.Engine.Animation;

/// <summary>A transition condition as written; <see cref="Value"/> is the threshold of the comparisons.</summary>
public sealed record AnimatorConditionData
{
    public string? Parameter { get; init; }
    public string? Mode { get; init; }
    public double? Value { get; init; }
}
