using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.Ui;

/// <summary>The input player the UI listens to and the names of its navigation actions, given by the game at start-up.</summary>
public sealed class UiInputConfig
{
    public required InputPlayer Player { get; init; }
    public required string Submit { get; init; }
    public required string Cancel { get; init; }
    public required string Up { get; init; }
    public required string Down { get; init; }
    public required string Left { get; init; }
    public required string Right { get; init; }
}
