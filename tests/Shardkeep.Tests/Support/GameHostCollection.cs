namespace Shardkeep.Tests.Support;

/// <summary>Tests that build a game host run one at a time: a host owns the process-wide current instance.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameHostCollection
{
    public const string Name = "GameHost";
}
