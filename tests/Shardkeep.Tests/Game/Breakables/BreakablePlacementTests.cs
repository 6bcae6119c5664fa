/*
 * Loads a named level template in a chosen world and checks the breakables that level construction
 * puts at the template's spawn points. StartGame brings up a game and fills in each world's
 * breakables; Load then seeds the level manager, starts a new game and loads the level; Placed and
 * Snapshot read back what stands in the container. The breakables must be set before Load, as
 * construction draws on them.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.World.Breakables;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Breakables;

/// <summary>The world's breakables as level construction places them, once the worlds carry <see cref="BreakableTemplates.ForWorld"/>.</summary>
[Collection(GameHostCollection.Name)]
public sealed class BreakablePlacementTests
{
    public static string PicturePath(int world) => Path.Combine(Path.GetTempPath(), $"shardkeep-breakables-level-world{world}.png");

    private static (GameTestHost Game, LevelManager Levels) StartGame()
    {
        var game = new GameTestHost(nameof(Level.MainMenu), drawPixels: true);
        // The level manager is read only after two frames in the menu. The caller gets the running
        // game and has to dispose it.
        game.Step(2);
        var levels = LevelManager.Instance!;
        for (var i = 0; i < levels.worldList.Count; i++)
            levels.worldList[i].breakableInfos = BreakableTemplates.ForWorld(i);
        return (game, levels);
    }

    private static void Load(GameTestHost game, LevelManager levels, int seed, string template, int world)
    {
        // The randomizer is seeded before the level is built, so that equal seeds give equal
        // levels.
        levels.CreateRandomizer(seed);
        string? forced = template;
        levels.NewGame(ref forced, world);
        GameManager.Instance!.LoadScene(Level.LevelTemplate);
        game.Step();
    }

    private static List<SceneObject> Placed(GameTestHost game)
    {
        var container = game.Host.Graph.FindWithTag(GameManager.BREAKABLE_CONTAINER_TAG)!;
        // Leaves out objects destroyed or waiting to be, which may still hang under the container.
        return [.. container.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed && !o.IsPendingDestroy)];
    }

    private static string Snapshot(GameTestHost game) =>
        string.Join(";", Placed(game).Select(o => $"{o.Name}{o.Transform.Position}{o.Transform.LocalScale.X}"));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_breakable_point_becomes_breakables_of_the_world_standing_on_its_platform(int world)
    {
        var (game, levels) = StartGame();
        using var _ = game;
        Load(game, levels, 3 + world, "double_hall", world);
        game.Step(2);
        var template = levels.levelTemplateInfo!;
        var placed = Placed(game);
        Assert.NotEmpty(placed);
        Assert.All(placed, o => Assert.NotNull(o.GetComponent<BreakableController>()));
        Assert.DoesNotContain(placed, o => o.Name.StartsWith(LevelManager.BREAKABLE_SPAWN_POINT_NAME, StringComparison.Ordinal));
        var names = BreakableTemplates.KindsOfWorld(world).Select(k => k.Name).ToHashSet();
        Assert.All(placed, o => Assert.Contains(o.Name, names));
        foreach (var prop in placed)
        {
            // A point at (4.3, 6.8) accepts a prop with X from 3.8 to 4.8 and Y exactly 6, the
            // whole row below the point.
            var near = template.breakableSpawnPoints.Any(p => MathF.Abs(p.X - prop.Transform.Position.X) <= 0.5f && MathF.Floor(p.Y) == prop.Transform.Position.Y);
            Assert.True(near, $"{prop.Name} at {prop.Transform.Position} is at no breakable point");
        }
        // Nothing in the level breaks them before the hero comes.
        game.Step(60);
        Assert.All(placed, o => Assert.False(o.GetComponent<BreakableController>()!.IsBroken));
        Assert.True(game.Host.SaveScreenshot(PicturePath(world + 1)));
    }

    [Fact]
    public void The_same_seed_places_the_same_breakables()
    {
        var (game, levels) = StartGame();
        using var _ = game;
        var snapshots = new List<string>();
        foreach (var seed in new[] { 21, 21, 22, 23, 24 })
        {
            Load(game, levels, seed, "double_hall", 0);
            game.Step();
            snapshots.Add(Snapshot(game));
        }
        Assert.Equal(snapshots[0], snapshots[1]);
        // Skipping the repeated 21 leaves one snapshot per seed; two seeds may agree by chance, so
        // it is enough that the four are not all alike.
        Assert.True(snapshots.Skip(1).Distinct().Count() > 1);
    }
}
