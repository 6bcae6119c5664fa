/*
 * Drives a knight through a HeroGame and checks that the arena's limits hold when walls or physics
 * would let the hero out. One test opens a side wall and walks into the gap; the other lifts the
 * hero from below with a moving body. Both step the game frame by frame and read the hero's
 * position.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>Openings in the side walls let enemies in and barrels out, never the hero; nor does a flyer carry the hero off the top.</summary>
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
        // Rows 1 to 3 open a gap above the floor; row 0 stays, so the hero has ground up to the
        // edge.
        for (var row = 1; row <= 3; row++)
            walls.Erase(column, row);

        level.Hold(direction, 150);

        var x = level.Position.X;
        Assert.InRange(x, 0f, LevelTemplateInfo.GRID_WIDTH);
        Assert.True(level.Position.Y > 0.5f, $"the hero fell out of the arena to {level.Position}");
    }

    [Fact]
    public void A_flyer_the_hero_stands_on_cannot_carry_the_hero_off_the_top_of_the_arena()
    {
        using var level = new HeroGame(PlayableCharacter.Knight);
        level.Step(30);
        // A flyer rising straight up under the hero's feet, out through the top as flyers leave.
        var flyer = level.Game.Host.Graph.Create("Flyer", level.Position + new Vector2(0f, 0.3f));
        flyer.Layer = PhysicsLayerNames.EnemyLayer;
        var body = flyer.AddComponent<Body>();
        body.Type = BodyType.Kinematic;
        body.GravityScale = 0f;
        flyer.AddComponent<BoxCollider>().Size = new Vector2(1.5f, 0.5f);
        // The flyer rests under the hero for two frames before it starts to rise.
        level.Step(2);
        body.Velocity = new Vector2(0f, 4f);

        var highest = level.Position.Y;
        for (var frame = 0; frame < 300; frame++)
        {
            level.Step();
            // The peak is kept per frame, since the final position alone would miss a brief trip
            // above the limit.
            highest = MathF.Max(highest, level.Position.Y);
        }

        // Proves the flyer really went out; had it stalled, the hero's limits would pass without
        // being tested.
        Assert.True(flyer.Transform.Position.Y > LevelTemplateInfo.GRID_HEIGHT + 10f, "the flyer should have left through the top");
        Assert.InRange(highest, 0f, LevelTemplateInfo.GRID_HEIGHT + SceneCatalog.HERO_CEILING_CLEARANCE);
        Assert.InRange(level.Position.Y, 0f, LevelTemplateInfo.GRID_HEIGHT);
    }
}
