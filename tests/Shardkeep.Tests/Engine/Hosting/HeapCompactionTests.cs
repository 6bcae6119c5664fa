/*
 * Detects a heap compaction by reading the index of the latest full blocking collection before a
 * frame and again when FrameDrawn is raised in it. The index must rise only if the option is on
 * and a new scene was loaded.
 */
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Hosting;

/// <summary>The host compacts the managed heap between building a scene and drawing it, and only then.</summary>
[Collection(GameHostCollection.Name)]
public sealed class HeapCompactionTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AFullCompactingCollectionRunsBeforeANewScenesFirstDrawing(bool compact, bool loadScene, bool expected)
    {
        using var host = new GameHost(new HeadlessPlatform(), new HostOptions { ThrowOnError = true, SkipPixels = true, CompactHeapAfterSceneLoad = compact });
        host.Log.Sink = null;
        host.Scenes.Register("First", _ => { });
        host.Scenes.Register("Second", _ => { });
        host.Start("First");
        host.RunFrame();
        // Read after the first frame, so a collection caused by loading the first scene is not
        // counted.
        var before = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        // Below any real index, so an event that is never raised cannot satisfy the case that
        // expects a collection.
        long atDrawing = -1;
        host.FrameDrawn += _ => atDrawing = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

        if (loadScene)
            host.Scenes.Load("Second");
        host.RunFrame();

        Assert.Equal(expected, atDrawing > before);
        if (expected)
            Assert.True(GC.GetGCMemoryInfo(GCKind.FullBlocking).Compacted);
    }
}
