namespace Shardkeep.Game.Core;

/// <summary>A boxed value that a timed task can watch while other code changes it.</summary>
public sealed class RefValue<T>
{
    public RefValue(T value) => Value = value;

    public T Value { get; set; }

    public override string? ToString() => Value?.ToString();
}
