using System.Numerics;
using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Game.Traps;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>The Reaper of the first world, placed by the spawner in a running level.</summary>
[Collection(GameHostCollection.Name)]
public sealed class BigReaperTests
{
    /// <summary>
    /// The spawner hands the Reaper over only through its event, so the handler is attached before
    /// the call. The event must fire within SpawnReaper, since no frame runs before the check.
    /// </summary>
    private static BigReaperController SpawnReaper(SpawnerGame game)
    {
        BigReaperController? spawned = null;
        game.Spawner.ReaperSpawned += reaper => spawned = reaper;
        game.Spawner.SpawnReaper();
        Assert.NotNull(spawned);
        return spawned;
    }

    private static void StepUntilHunting(SpawnerGame game, BigReaperController reaper) =>
        game.Level.Game.StepUntil(() => reaper.IsHunting, 90, "the Reaper rising");

    /// <summary>A body the scythe can reach: a trigger tagged as the hero's, over a damage recorder.</summary>
    private static DamageRecorder Victim(SpawnerGame game, Vector2 position)
    {
        var root = game.Graph.Create("Victim", position);
        var recorder = root.AddComponent<DamageRecorder>();
        // Tag and layer sit on the child with the trigger, while the recorder sits on the root, so
        // a blow has to find its way from the hit box up to the parent.
        var hitBox = root.CreateChild("HitBox");
        hitBox.Tag = GameManager.PLAYER_TAG;
        hitBox.Layer = PhysicsLayerNames.PlayerLayer;
        var box = hitBox.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.6f, 1.6f);
        // Half the height, so the box spans from 0 to 1.6 above the root, like a body standing on
        // its position.
        box.Offset = new Vector2(0f, 0.8f);
        box.IsTrigger = true;
        return recorder;
    }

    [Fact]
    public void While_the_shadow_rises_the_Reaper_is_invisible_and_cannot_be_hit_then_it_hunts()
    {
        using var game = new SpawnerGame();
        var reaper = SpawnReaper(game);
        game.Step(2);
        var body = reaper.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(EnemySpawnManager.REAPER_NAME, reaper.SceneObject.Name);
        Assert.Equal((false, false, false), (body.Visible, reaper.damageCollider!.Enabled, reaper.scytheCollider!.ActiveSelf));
        Assert.True(reaper.shadowEffect!.IsPlaying);

        // At nine tenths of the shadow's duration it must still be harmless and out of reach.
        game.StepSeconds(ReaperTemplates.SHADOW_DURATION * 0.9f);
        Assert.False(reaper.IsHunting);
        Assert.False(reaper.damageCollider.Enabled);

        StepUntilHunting(game, reaper);
        Assert.Equal((true, true, true), (body.Visible, reaper.damageCollider.Enabled, reaper.scytheCollider.ActiveSelf));
        var start = Vector2.Distance(reaper.Transform.Position, game.Level.Position);
        game.StepSeconds(1f);
        // One second of hunting shortens the distance by the hunting speed, or to zero if it
        // arrives sooner. The tolerance covers the uneven split into frames and steps.
        Assert.Equal(MathF.Max(0f, start - BigReaperController.HUNTING_SPEED), Vector2.Distance(reaper.Transform.Position, game.Level.Position), 0.15f);
    }

    [Fact]
    public void The_scythe_deals_a_lethal_blow_on_every_physics_step_of_contact()
    {
        using var game = new SpawnerGame();
        var reaper = SpawnReaper(game);
        StepUntilHunting(game, reaper);
        var victim = Victim(game, reaper.Transform.Position);
        // Turns the Reaper from its own target to the recorder, which stands where the Reaper is.
        reaper.targetTransform = victim.Transform;
        game.Level.Game.StepUntil(() => victim.hits.Count > 0, 60, "the first blow");

        var time = game.Level.Game.Host.Time;
        var stepsBefore = time.FixedTime;
        var hits = victim.hits.Count;
        // Thirty frames must hold at least 40 physics steps, so blows dealt once a frame could not
        // match the count.
        game.Step(30);
        // Rounded because the quotient of two times can fall just short of a whole number, and the
        // cast alone would then lose a step.
        var steps = (int)Math.Round((time.FixedTime - stepsBefore) / time.FixedDeltaTime);
        Assert.True(steps >= 40);
        Assert.Equal(steps, victim.hits.Count - hits);
        Assert.All(victim.hits, hit => Assert.Equal((99999f, Element.None), (hit.amount, hit.element)));
    }

    [Fact]
    public void A_new_swing_starts_only_once_the_swing_animation_has_ended()
    {
        using var game = new SpawnerGame();
        var reaper = SpawnReaper(game);
        StepUntilHunting(game, reaper);
        var victim = Victim(game, reaper.Transform.Position);
        reaper.targetTransform = victim.Transform;
        var animator = reaper.GetComponent<Animator>()!;

        var swingStarts = new List<double>();
        var wasSwinging = false;
        var clipLength = 0.0;
        for (var frame = 0; frame < 150; frame++)
        {
            game.Step();
            var swinging = animator.IsInState("attack");
            // Only the change into the attack state counts as a start; later frames of the same
            // swing are skipped through wasSwinging.
            if (swinging && !wasSwinging)
            {
                swingStarts.Add(game.Level.Game.Host.Time.Time);
                clipLength = animator.CurrentState!.Clip.Length;
                // The permission to swing is taken back as soon as a swing begins.
                Assert.False(reaper.canSchythAttack);
            }
            // The swing re-arms on its last frame: in its first half no new swing may be asked for.
            else if (swinging && animator.NormalizedTime < 0.5f)
                Assert.False(animator.IsTriggerSet(EnemyAnimator.StateIsAttack), "a swing was asked for in the middle of a swing");
            wasSwinging = swinging;
        }
        // With fewer than two starts the loop below would compare nothing and pass.
        Assert.True(swingStarts.Count >= 2, $"{swingStarts.Count} swings");
        for (var i = 1; i < swingStarts.Count; i++)
            Assert.True(swingStarts[i] - swingStarts[i - 1] >= clipLength - 1e-6, $"swing {i} began {swingStarts[i] - swingStarts[i - 1]:0.00} s after the last, which lasts {clipLength:0.00} s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slain_Reaper_pays_experience_and_coins_but_is_no_victim_and_a_silenced_one_pays_nothing(bool muted)
    {
        using var game = new SpawnerGame();
        var reaper = SpawnReaper(game);
        StepUntilHunting(game, reaper);
        var observer = GamePlayObserver.Instance!;
        // Cleared first, so that a true value at the end can only come from this death.
        observer.ReaperGotReaped = false;
        var victims = observer.CurrentLevelRankInfo.VictimList.Count;
        var exp = game.Level.Hero.PlayerExpInfo.TotalExp;
        var coins = Coins(game);
        // Soul and object are read while the Reaper lives, because the wait below lasts until its
        // object is destroyed.
        var soul = reaper.enemyProperties.Soul;
        var reaperObject = reaper.SceneObject;

        if (muted)
            reaper.Die(true);
        else
            reaper.ApplyDamage(new DamageInfo(reaper.enemyProperties.Health));
        // A second death must change nothing: it would pay the silenced Reaper's reward after all,
        // or pay the other one's twice.
        reaper.Die(false);
        game.Level.Game.StepUntil(() => reaperObject.IsDestroyed, 120, "the Reaper's death to end");

        Assert.Equal(!muted, observer.ReaperGotReaped);
        Assert.Equal(victims, observer.CurrentLevelRankInfo.VictimList.Count);
        // The experience gained equals the Reaper's soul value, to three decimals; a silenced
        // death gives none.
        Assert.Equal(muted ? 0.0 : soul, game.Level.Hero.PlayerExpInfo.TotalExp - exp, 3);
        Assert.Equal(!muted, Coins(game) > coins);
    }

    /// <summary>
    /// Counts the coin objects lying in the scene, not money the hero owns, so a reward shows as
    /// more tagged objects.
    /// </summary>
    private static int Coins(SpawnerGame game)
    {
        var coins = new List<SceneObject>();
        game.Graph.FindAllWithTag(GameManager.COIN_TAG, coins);
        return coins.Count;
    }
}
