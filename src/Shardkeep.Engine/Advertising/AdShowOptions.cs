namespace Shardkeep.Engine.Advertising;

/// <summary>What goes with one show request: the callback that hears how it ended.</summary>
public sealed class AdShowOptions
{
    public Action<AdShowResult>? ResultCallback { get; set; }
}
