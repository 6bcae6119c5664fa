using System.Reflection;
using System.Runtime.CompilerServices;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Tutorial;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Levels;

/// <summary>
/// A long run plays level after level: whatever a left level held (its enemies, hero, behaviours)
/// must be free for the collector once the level is gone, or the heap grows with every game.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class LeftLevelReleaseTests
{
    public enum Leaving { WithEnemiesInPlay, AfterSkippingTheWalkThrough, ByGameOver }

    [Theory]
    [InlineData(Leaving.WithEnemiesInPlay)]
    [InlineData(Leaving.AfterSkippingTheWalkThrough)]
    [InlineData(Leaving.ByGameOver)]
    public void A_level_left_for_the_main_menu_is_collected_while_the_run_is_recorded(Leaving leaving)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: options => options with
        {
            StartWorldIndex = 0,
            StartHero = PlayableCharacter.Knight,
            TutorialPlayed = leaving != Leaving.AfterSkippingTheWalkThrough,
        });
        RunRecorder.Attach(game.Host);
        // Enemies still fighting when the level is left are the ones a watcher may hold on to; a
        // walk-through skipped does not come again, so nothing may stay of the level it pointed at.
        if (leaving == Leaving.AfterSkippingTheWalkThrough)
        {
            game.StepUntil(() => TutorialController.instance is { IsPromptShowing: true }, 900, "the walk-through's first prompt");
            TutorialController.instance!.OnSkipButton();
            game.Step(10);
        }
        else
            game.StepUntil(() => CountLivingEnemies(game.Host.Graph) >= 3, 900, "three enemies in play");
        var firstLevel = WatchLevelObjects(game.Host.Graph);
        var behaviourTypes = BehaviourTypes(game.Host.Graph);

        // Nothing that outlives scenes may hold the level until the next one replaces it.
        if (leaving == Leaving.ByGameOver)
        {
            KillHero();
            // A key held through the game-over text ends its wait at once.
            game.Input.HoldKey(Key.Right, game.Frame + 1, game.Frame + 300);
        }
        else
            GameManager.Instance!.LoadScene(Level.MainMenu);
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 300, "the main menu");
        game.Step(10);

        Assert.Empty(StaticsHoldingDestroyedObjects(behaviourTypes));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = new List<string>();
        foreach (var watched in firstLevel)
        {
            // Survivors of scene loads may live on; what leaving destroyed may not.
            if (watched.Reference.Target is Behaviour { SceneObject.IsDestroyed: true })
                kept.Add(watched.Name);
        }
        Assert.True(kept.Count == 0, $"{kept.Count} behaviours destroyed on leaving the level are still held: {string.Join(", ", kept.Distinct().Take(12))}");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void KillHero()
    {
        var hero = GameManager.Instance!.PlayerInfo!.PlayerController!;
        hero.ApplyDamage(new DamageInfo(hero.CharacterProperties.HealthMax * 2f));
    }

    private static int CountLivingEnemies(SceneGraph graph)
    {
        var enemies = new List<EnemyControllerBase>();
        foreach (var root in graph.Roots)
            root.GetComponentsInChildren(enemies, includeInactive: false);
        return enemies.Count(enemy => !enemy.IsDead);
    }

    /// <summary>Every behaviour in play (the hero's, kept across the level's scene loads, too), held weakly; no strong reference leaves this method.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> WatchLevelObjects(SceneGraph graph)
    {
        var watched = new List<(string, WeakReference)>();
        var behaviours = new List<Behaviour>();
        foreach (var root in graph.Roots)
            root.GetComponentsInChildren(behaviours);
        foreach (var behaviour in behaviours)
            watched.Add(($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}'", new WeakReference(behaviour)));
        return watched;
    }

    /// <summary>The kinds of behaviour in play, the level's and those kept across scene loads.</summary>
    private static HashSet<Type> BehaviourTypes(SceneGraph graph)
    {
        var behaviours = new List<Behaviour>();
        foreach (var root in graph.Roots)
            root.GetComponentsInChildren(behaviours);
        return behaviours.Select(behaviour => behaviour.GetType()).ToHashSet();
    }

    /// <summary>
    /// Static fields of those behaviours (where the game keeps its single instances) that still point at a
    /// destroyed object or one of its handlers. Only types already in use are read: reading the statics of
    /// every type would run static constructors at a time the game never does, and change later tests.
    /// </summary>
    private static List<string> StaticsHoldingDestroyedObjects(HashSet<Type> types)
    {
        var stale = new List<string>();
        foreach (var type in types)
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                    continue;
                var value = field.GetValue(null);
                if (IsDestroyed(value))
                    stale.Add($"{type.Name}.{field.Name}");
                else if (value is Delegate handlers && handlers.GetInvocationList().Any(handler => IsDestroyed(handler.Target)))
                    stale.Add($"{type.Name}.{field.Name} (a handler)");
            }
        }
        return stale;
    }

    private static bool IsDestroyed(object? value) => value switch
    {
        Component component => component.SceneObject.IsDestroyed,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        _ => false,
    };
}
