namespace Shardkeep.Game.Levels;

/// <summary>The sprite names of a world's tiles, as written in the world data.</summary>
public sealed record WorldTileNames
{
    public string left { get; init; } = "";
    public string[] middle { get; init; } = [];
    public string right { get; init; } = "";
    public string floor { get; init; } = "";
    public string wall { get; init; } = "";
    public string wallDebris { get; init; } = "";
}
