namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>Raylib has one global window, and the display checks change process variables: one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "RealWindow";
}
