/*
 * Proves that reading the assets before a graphics device exists changes nothing on screen, and
 * that an atlas read that way is handed over correctly. The first test plays the same run twice,
 * with and without preloading, and compares the final frames pixel by pixel. The second takes the
 * atlas alone from a DeferredTextureDevice, which stands in while there is no real device, to a
 * software device.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

/// <summary>The window reads the content while it opens, before its device exists; the game must not tell.</summary>
[Collection(GameHostCollection.Name)]
public sealed class PreloadedAssetsTests
{
    [Theory]
    [InlineData(nameof(Level.Intro), null, 20, nameof(Level.Intro))]
    [InlineData(nameof(Level.MainMenu), null, 40, nameof(Level.MainMenu))]
    [InlineData(nameof(Level.MainMenu), 2, 90, nameof(Level.LevelTemplate))]
    public void ContentReadBeforeThePlatformDrawsTheSameFrames(string firstScene, int? worldIndex, int frames, string shownScene)
    {
        // A hero is set only together with a world; that row goes straight into a level, while the
        // others stay in their first scene.
        GameOptions Configure(GameOptions options) => options with { StartWorldIndex = worldIndex, StartHero = worldIndex is null ? null : PlayableCharacter.Wizard };
        Rgba32[] Play(bool preload)
        {
            // The host is disposed when Play returns, so the two runs never overlap and share no
            // singletons.
            using var game = new GameTestHost(firstScene, configure: Configure, drawPixels: true, preloadAssets: preload);
            game.Step(frames);
            Assert.Equal(shownScene, game.Scene);
            // The device holds the atlas; the game keeps no second copy of its pages.
            Assert.All(ShardkeepGame.Assets!.Atlas.Pages, page => Assert.False(page.HasPixels));
            return game.Host.Platform.Graphics.CaptureFrame();
        }

        var loadedOnTheDevice = Play(preload: false);
        var preloaded = Play(preload: true);

        // Two blank frames would also be equal, so at least one pixel has to differ from the
        // first.
        Assert.Contains(loadedOnTheDevice, pixel => pixel != loadedOnTheDevice[0]);
        Assert.Equal(loadedOnTheDevice, preloaded);
    }

    [Fact]
    public void AnAtlasGoesOnlyToADeviceThatGivesItsPagesTheirIds()
    {
        var deferred = new DeferredTextureDevice(480, 270);
        var atlas = SpriteAtlas.Load(deferred, TestPaths.Assets);
        Assert.Equal(atlas.Pages.Count, deferred.CreatedCount);
        // The deferred device takes textures but cannot draw, so starting a frame on it is an
        // error.
        Assert.Throws<InvalidOperationException>(() => deferred.BeginFrame(Color.Black));

        var used = new SoftwareGraphicsDevice();
        // One texture made beforehand already takes an id, so the pages could no longer get the
        // ids they were loaded with, and the upload is refused.
        used.CreateTexture(1, 1, [Rgba32.Transparent]);
        var error = Assert.Throws<InvalidOperationException>(() => atlas.UploadTo(used));
        Assert.Contains("no other textures", error.Message);

        var fresh = new SoftwareGraphicsDevice();
        atlas.UploadTo(fresh);
        var page = atlas.Pages[0];
        Assert.True(fresh.GetTexturePixels(page.Texture).SequenceEqual(page.Pixels));
    }
}
