/*
 * Loads the game's real sounds once and checks the rendered samples: the named effects exist, are
 * short and mono and begin and end at zero, levels stay under the synthesizer's ceiling, and
 * themes loop without a seam. The tests read the same lazily loaded library and don't change it,
 * so their order doesn't matter.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Audio.Synthesis;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>The game's own recipes and scores (copied beside the tests) load, and keep their promises.</summary>
public sealed class RealAudioAssetsTests
{
    /// <summary>
    /// Static, so that the tests share one load although xUnit builds a new instance for each; if
    /// that load throws, Lazy keeps the exception and the tests that ask later fail with it too.
    /// </summary>
    private static readonly Lazy<AudioLibrary> library = new(() => AudioLibrary.Load(Path.Combine(TestPaths.Assets, "audio")));

    private static readonly string[] effects =
    [
        "playerAttack1", "playerAttack2", "playerAttack3", "playerThrow", "playerLevelUp", "playerGetDamage", "playerDied",
        "playerResurrection", "playerActivateSpecialPower", "playerHealthPotPickup", "playerBadCollectiblePickup",
        "playerCoinPickup", "ninjaAttack", "enemyDied", "bigReaperAppear", "bigReaperAttack", "bigReaperDeath", "levelFinished",
        "wallExplosion", "weaponPickup", "weaponUnlocked", "breakableBreak1", "breakableBreak2", "breakableBreak3",
        "barrelExplode", "thunderBoltCharge", "thunderBoltHit", "uiNavigate", "uiSelect", "uiCount",
        "uiInventorySlotTouchError", "uiMarketCoinSpend",
    ];

    private static readonly string[] themes =
    [
        "mainMenu", "credits", "world1AshenKeep", "world2DrownedCrypt", "world3ThunderSpire", "world4EmberDepths", "world5Hellgate",
    ];

    [Fact]
    public void EveryEffectTheGameNamesIsThereAndTheSilentOnesAreNot()
    {
        // Gathers the missing names first, so one failure lists them all.
        var missing = effects.Where(name => !library.Value.TryGet(name, out _)).ToList();

        Assert.True(missing.Count == 0, "missing effects: " + string.Join(", ", missing));
        foreach (var silent in (string[])["playerJump", "lightStoneGetDamage", "throwableWeaponSalto"])
            Assert.False(library.Value.TryGet(silent, out _), $"{silent} plays nothing, so it has no clip");
    }

    [Fact]
    public void EffectsAreShortMonoAndStartAndEndInSilence()
    {
        foreach (var name in effects)
        {
            var clip = library.Value.Get(name);
            Assert.Equal(1, clip.Channels);
            Assert.False(clip.HasLoop, name);
            Assert.InRange(clip.Length, 0.02f, 2.5f);
            Assert.Equal(0f, clip.ToFloatSamples()[0]);
            Assert.Equal(0f, clip.ToFloatSamples()[^1]);
        }
    }

    [Fact]
    public void NoClipPeaksAboveTheCeilingOrCarriesAnOffset()
    {
        foreach (var clip in library.Value.Clips)
        {
            var peak = AudioTestClips.MaxAbs(clip.ToFloatSamples());
            var mean = 0.0;
            foreach (var s in clip.ToFloatSamples())
                mean += s;
            mean /= clip.ToFloatSamples().Length;
            // The ceiling is rounded to 16 bits like the samples, or a peak exactly at it could
            // fail by the rounding. The lower bound catches a clip that came out silent.
            Assert.True(peak > 0.05f && peak <= AudioTestClips.As16Bit(Synthesizer.PeakCeiling) + 1e-6f, $"{clip.Name} peaks at {peak}");
            Assert.True(Math.Abs(mean) < 1e-3, $"{clip.Name} has an offset of {mean}");
        }
    }

    [Fact]
    public void ThemesLoopSeamlesslyForHalfAMinuteToAMinute()
    {
        foreach (var name in themes)
        {
            var clip = library.Value.Get(name);
            var s = clip.ToFloatSamples();
            var loopSeconds = (float)(clip.FrameCount - clip.LoopStart) / clip.SampleRate;
            Assert.True(clip.HasLoop, name);
            Assert.Equal(2, clip.Channels);
            Assert.InRange(loopSeconds, 30f, 60f);
            var worst = 0f;
            // Compares the last 0.1 s of the clip with the 0.1 s before LoopStart, counting back
            // over both channels. If they match, the jump from the end to LoopStart continues just
            // as the first pass did. The loop must start at least 0.1 s in, or the index would go
            // below zero.
            for (var i = 1; i <= 2 * clip.SampleRate / 10; i++)
                worst = MathF.Max(worst, MathF.Abs(s[^i] - s[2 * clip.LoopStart - i]));
            Assert.True(worst < 1e-4f, $"{name}: the end and the loop start differ by {worst}");
        }
    }

    [Fact]
    public void TheGameOverThemeIsAShortStingThatEndsInSilence()
    {
        var clip = library.Value.Get("gameOver");

        Assert.False(clip.HasLoop);
        Assert.InRange(clip.Length, 10f, 20f);
        Assert.Equal(0f, AudioTestClips.MaxAbs(clip.ToFloatSamples()[^200..]), 1e-4f);
    }
}
