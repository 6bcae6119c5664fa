/*
 * Follows a crystal's charge through its life: placed at half, drained by itself after a quiet
 * delay, healed to a win or corrupted to a loss. Each test drives one or more crystals with Heal,
 * Corrupt or the Health setter and reads the result from the crystal, its container, the text pool
 * and the hook counters of CrystalScene. Health runs from 0 to 1000, and the clock makes 30 frames
 * a second, so delays are asserted as frame counts with a few frames of tolerance.
 */
using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Texts;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

[Collection(GameHostCollection.Name)]
public sealed class LightStoneTests : IDisposable
{
    private readonly CrystalScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_placed_crystal_starts_half_charged_with_its_zones_on_and_belongs_to_the_container()
    {
        var crystal = scene.PlaceOne();
        Assert.Equal(crystal.healthMax * 0.5f, crystal.Health);
        Assert.True(crystal.IsDamageEnabled);
        Assert.True(crystal.Collider!.Enabled && crystal.Collider.IsTrigger);
        Assert.True(crystal.DamageCollider!.Enabled && crystal.DamageCollider.IsTrigger);
        Assert.NotSame(crystal.Collider, crystal.DamageCollider);
        Assert.Same(scene.Container, crystal.Container);
        Assert.Equal([crystal], scene.Container.lightStoneControllerList);
        Assert.Same(scene.Container, LightStoneContainerController.Instance);
        Assert.Equal(crystal.selfCorruptDelay, crystal.SelfCorruptionDelayCountDown, 0.1f);
    }

    [Fact]
    public void Self_corruption_waits_for_the_quiet_delay_then_hits_1_to_4_every_half_second_and_a_heal_restarts_the_wait()
    {
        var crystal = scene.PlaceOne();
        var hits = new List<(long Frame, float Damage)>();
        var last = crystal.Health;
        // Steps one frame at a time and records each change of health with its frame, as a
        // positive number for a loss. It shares last and hits with the test body.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Step();
                if (crystal.Health != last)
                    hits.Add((scene.Frame, last - crystal.Health));
                last = crystal.Health;
            }
        }

        var start = scene.Frame;
        // The delay is 20 seconds, or 600 frames, so 598 frames must pass without a hit.
        Watch(598);
        Assert.Empty(hits);
        // These 64 frames reach frame 662: a first hit near 600 is followed by others near 615,
        // 630, 645 and 660.
        Watch(4 + 15 * 4);
        Assert.InRange(hits[0].Frame - start, 599, 602);
        Assert.InRange(hits.Count, 4, 5);
        Assert.All(hits, h => Assert.InRange(h.Damage, 1f, 4f));
        for (var i = 1; i < hits.Count; i++)
            Assert.Equal(15, hits[i].Frame - hits[i - 1].Frame);

        // Fed five seconds later: nothing for the next fifteen, then the hits resume.
        crystal.Heal(1f);
        // Without this the heal itself would be recorded as a hit of negative damage.
        last = crystal.Health;
        hits.Clear();
        var healed = scene.Frame;
        Watch(150);
        // A heal of nothing must not restart the wait; the range below still shows about five
        // seconds gone since the real heal.
        crystal.Heal(0f);
        // The countdown does not run during the half second after a hit.
        Assert.InRange(crystal.SelfCorruptionDelayCountDown, crystal.selfCorruptDelay - 5.05f, crystal.selfCorruptDelay - 4.45f);
        // This brings the total since the heal to 598 frames, again just short of the full delay.
        Watch(448);
        Assert.Empty(hits);
        Watch(20);
        Assert.Single(hits);
        // The upper bound is wider than for the first hit because up to 15 frames of the pause
        // after the last hit can come before the countdown runs.
        Assert.InRange(hits[0].Frame - healed, 599, 617);
    }

    [Fact]
    public void Healing_to_full_shines_bursts_light_and_reports_the_won_level_once()
    {
        var crystal = scene.PlaceOne();
        crystal.Health = 900f;
        var healed = scene.Frame;
        // 900 + 150 would be 1050, so this also checks that health stops at its maximum.
        crystal.Heal(150f);
        Assert.Equal(crystal.healthMax, crystal.Health);
        Assert.True(crystal.IsFullyHealed);
        Assert.False(crystal.IsDamageEnabled);
        Assert.True(scene.Container.IsSaluting);
        // The reported value is the number of crystals saved, here one.
        Assert.Equal([1], scene.SavedReports);
        Assert.Equal(1, scene.SpawningStops);

        // After the win both calls are ignored: health stays full, and a pool with nothing taken
        // out shows that no number was thrown.
        crystal.Heal(150f);
        crystal.Corrupt(50f);
        Assert.Equal(crystal.healthMax, crystal.Health);
        Assert.Equal(TextThrower.POOL_SIZE, scene.Thrower.Pooler!.AvailableCount);

        var animator = crystal.GetComponent<Shardkeep.Engine.Animation.Animator>()!;
        var light = crystal.lightEffect!;
        scene.StepUntil(() => animator.IsInState("shine"), 3, "the shine");
        Assert.Equal(0, light.ParticleCount);
        scene.StepUntil(() => light.ParticleCount > 0, 30, "the burst of light at the end of the shine");
        scene.StepUntil(() => animator.IsInState("pulse"), 30, "the pulse after the shine");

        // Three seconds of salute, then the next level, once.
        Assert.Equal(0, scene.NextLevelCalls);
        scene.StepUntil(() => scene.NextLevelCalls > 0, 120, "the next level");
        // Three seconds are 90 frames, counted from the heal and not from the end of the shine.
        Assert.InRange(scene.Frame - healed, 89, 92);
        Assert.False(scene.Container.IsSaluting);
        // Runs well past the salute to show that none of the hooks is called a second time.
        scene.StepSeconds(5f);
        Assert.Equal(1, scene.NextLevelCalls);
        Assert.Equal(1, scene.SpawningStops);
        Assert.Equal([1], scene.SavedReports);
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void The_level_is_won_only_when_every_crystal_is_full_at_once(int crystals, int healed, bool won)
    {
        var placed = scene.Place([.. Enumerable.Range(0, crystals).Select(i => new Vector2(5f + 8f * i, 3f))]);
        for (var i = 0; i < healed; i++)
            placed[i].Heal(placed[i].healthMax);
        Assert.Equal(won, scene.Container.IsOutcomeReached);
        Assert.Equal(won ? [crystals] : [], scene.SavedReports);
        // In an unfinished level even a crystal that is already full can still be damaged, so it
        // may drop below full before the others are done. Only the win turns damage off, for all
        // of them together.
        Assert.All(placed, p => Assert.Equal(!won, p.IsDamageEnabled));
    }

    /// <summary>
    /// Whether a number is thrown depends on the amount and not on its rounded text: 0.4 takes
    /// health and throws one although it reads "0".
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(-5f, 0f, 0)]
    [InlineData(-0.001f, 0f, 0)]
    [InlineData(0.4f, 0.4f, 1)]
    [InlineData(3f, 3f, 1)]
    public void Only_a_positive_amount_corrupts_and_throws_a_number(float amount, float lost, int numbersThrown)
    {
        var crystal = scene.PlaceOne();
        var before = crystal.Health;
        var ready = scene.Thrower.Pooler!.AvailableCount;
        crystal.Corrupt(amount);
        Assert.Equal(before - lost, crystal.Health, 0.0001f);
        // Each thrown number takes one text out of the pool, so the drop in available texts counts
        // them.
        Assert.Equal(numbersThrown, ready - scene.Thrower.Pooler.AvailableCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crystal_at_zero_is_lost_unless_the_cheat_is_on(bool cheat)
    {
        var manager = GameManager.Instance!;
        manager.IsCheatEnabled = cheat;
        manager.PlayerInfo = new PlayerInfo();
        var crystal = scene.PlaceOne();
        // Ten more than the crystal has, to check that health stops at zero.
        crystal.Corrupt(crystal.Health + 10f);
        Assert.Equal(0f, crystal.Health);
        Assert.Equal(!cheat, scene.Container.IsOutcomeReached);
        Assert.Equal(cheat ? 0 : 1, scene.GiantDemonCalls);
        // A loss switches the crystal's collider off; with the cheat it stays on.
        Assert.Equal(cheat, crystal.Collider!.Enabled);
        Assert.True(crystal.smokeEffect!.IsPlaying);

        // At zero every further hit is ignored: no number is thrown.
        var ready = scene.Thrower.Pooler!.AvailableCount;
        crystal.Corrupt(5f);
        Assert.Equal(ready, scene.Thrower.Pooler.AvailableCount);
        Assert.Equal(cheat ? 0 : 1, scene.GiantDemonCalls);

        // A lost crystal no longer corrupts by itself; with the cheat it can be healed and corrupts again.
        crystal.Heal(300f);
        // Healing works from zero even on a lost crystal, and 300 is above the 200 below which
        // smoke plays.
        Assert.Equal(300f, crystal.Health);
        Assert.False(crystal.smokeEffect.IsPlaying);
        // 21 seconds is one more than the quiet delay, enough for self-corruption to start if it
        // is still active.
        scene.StepSeconds(21f);
        Assert.Equal(cheat, crystal.Health < 300f);
    }

    /// <summary>
    /// With f = health / 1000 held to at most 1, red is 0.1 + 0.9 * f and green and blue are f. At
    /// 500 that gives 0.55 and 0.5, and 1500 looks the same as 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(500f, 0.55f, 0.5f)]
    [InlineData(1000f, 1f, 1f)]
    [InlineData(1500f, 1f, 1f)]
    public void The_three_layers_blend_from_the_corrupted_to_the_purest_colour_and_keep_their_opacity(float health, float red, float greenAndBlue)
    {
        var crystal = scene.PlaceOne();
        crystal.Health = health;
        // The three layers share one tint; only their opacity differs, so it is compared on its
        // own.
        var expected = new Color(red, greenAndBlue, greenAndBlue);
        (Color Tint, float Alpha)[] layers =
        [
            (crystal.crystalShard!.Color, LightStoneTemplates.SHARD_ALPHA),
            (crystal.crystalLight!.Color, LightStoneTemplates.LIGHT_ALPHA),
            (crystal.crystalAura!.Color, LightStoneTemplates.AURA_ALPHA),
        ];
        foreach (var (tint, alpha) in layers)
        {
            Assert.Equal(expected.R, tint.R, 0.001f);
            Assert.Equal(expected.G, tint.G, 0.001f);
            Assert.Equal(expected.B, tint.B, 0.001f);
            Assert.Equal(alpha, tint.A, 0.001f);
        }
        Assert.Equal(health < 200f, crystal.smokeEffect!.IsPlaying);
    }
}
