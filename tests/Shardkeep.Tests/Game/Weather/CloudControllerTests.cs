/*
 * Exercises a storm cloud in the running game: turning at its left bound, giving up a hunt with no
 * hero about, striking a hero, and finding where a bolt lands. xUnit builds the class anew for
 * each test, so each gets its own host, stepped once before the test body. NewHero registers its
 * hero with the GameManager, where Dispose clears it again before the host goes.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.World.Weather;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Weather;

[Collection("GameHost")]
public sealed class CloudControllerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public CloudControllerTests() => game.Step();

    public void Dispose()
    {
        GameManager.Instance?.PlayerInfo?.PlayerController = null;
        game.Dispose();
    }

    private CloudController NewCloud(float x, float followPlayerChance)
    {
        var cloud = game.Host.Graph.Instantiate(WeatherTemplates.Cloud, new Vector2(x, 14f), 0f, null).GetComponent<CloudController>()!;
        // Out of 100: 0 keeps the cloud drifting, 100 makes it hunt as soon as it may.
        cloud.followPlayerChance = followPlayerChance;
        return cloud;
    }

    private StruckHero NewHero(float x)
    {
        var hero = game.Host.Graph.Create("Hero", new Vector2(x, 1f));
        hero.Tag = GameManager.PLAYER_TAG;
        hero.Layer = PhysicsLayerNames.PlayerLayer;
        hero.AddComponent<Body>().Type = BodyType.Kinematic;
        hero.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.5f);
        var controller = hero.AddComponent<StruckHero>();
        // The hero has to be reachable through the GameManager as well as present in the scene
        // graph; an existing PlayerInfo is kept.
        GameManager.Instance!.PlayerInfo ??= new PlayerInfo();
        GameManager.Instance.PlayerInfo.PlayerController = controller;
        return controller;
    }

    [Fact]
    public void A_cloud_at_its_left_bound_moving_left_turns_and_stays_there()
    {
        var cloud = NewCloud(0f, followPlayerChance: 0f);
        game.Step();
        // Exactly on the bound and heading out: the next step may only flip the direction, not
        // move the cloud.
        cloud.Transform.Position = new Vector2(cloud.leftBound, cloud.Transform.Position.Y);
        cloud.direction = -1;
        game.Step();
        Assert.Equal(cloud.leftBound, cloud.Transform.Position.X);
        Assert.Equal(1, cloud.direction);
        Assert.Equal(2f, cloud.leftBound);
    }

    [Fact]
    public void Without_a_hero_a_hunt_is_dropped_and_the_cloud_keeps_drifting()
    {
        var cloud = NewCloud(15f, followPlayerChance: 100f);
        game.Step(35);
        var x = cloud.Transform.Position.X;
        game.Step();
        Assert.False(cloud.IsHunting);
        Assert.NotEqual(x, cloud.Transform.Position.X);
    }

    /// <summary>
    /// A quarter of the 100 maximum health is 25. The hero who leaves for x 3 once the hunt has
    /// begun takes 0, yet the cloud still ends near x 20, so the target is fixed when the hunt
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 0f)]
    public void A_bolt_takes_a_quarter_of_the_health_of_a_hero_still_under_it(bool movesAway, float expectedDamage)
    {
        var hero = NewHero(20f);
        var cloud = NewCloud(8f, followPlayerChance: 100f);
        game.StepUntil(() => cloud.IsHunting, 60, "the hunt");
        if (movesAway)
            hero.Transform.Position = new Vector2(3f, 1f);
        game.StepUntil(() => !cloud.IsHunting, 90, "the end of the strike");
        Assert.Equal(expectedDamage, hero.damageTaken);
        Assert.Equal(20f, cloud.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void Over_open_space_the_bolt_lands_at_the_recorded_height()
    {
        var cloud = NewCloud(15f, followPlayerChance: 0f);
        var recorded = new Vector3(-40f, 6f, 0f);
        // With no ground under x -40, the given position comes back unchanged.
        Assert.Equal(recorded, cloud.CalculateGroundedPosition(recorded));
    }

    /// <summary>A hero of no class: attributes of 0 give it a maximum health of 100.</summary>
    private sealed class StruckHero : Shardkeep.Game.Heroes.PlayerController
    {
        public float damageTaken;

        protected internal override void Awake()
        {
            playableCharacter = PlayableCharacter.None;
            OnCreated();
        }

        public override void Throw()
        {
        }

        public override void ApplyDamage(DamageInfo damageInfo) => damageTaken += damageInfo.amount;
    }
}
