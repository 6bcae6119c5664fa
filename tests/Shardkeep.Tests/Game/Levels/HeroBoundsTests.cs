using Shardkeep.Engine.Input;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>Openings in the side walls let enemies in and barrels out, never the hero.</summary>
[Collection(GameHostCollection.Name)]
public sealed class HeroBoundsTests
{
    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    public void TheHeroStaysInTheArenaThroughAnOpenedWall(Key direction)
    {
        using var level = new HeroGame(PlayableCharacter.Knight);
        var walls = level.Game.Host.Graph.FindWithTag(GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG)!.GetComponent<Tilemap>()!;
        var column = direction == Key.Right ? LevelTemplateInfo.GRID_WIDTH - 1 : 0;
        for (var row = 1; row <= 3; row++)
            walls.Erase(column, row);

        level.Hold(direction, 150);

        var x = level.Position.X;
        Assert.InRange(x, 0f, LevelTemplateInfo.GRID_WIDTH);
        Assert.True(level.Position.Y > 0.5f, $"the hero fell out of the arena to {level.Position}");
    }
}
