namespace Shardkeep.Engine.Hosting;

/// <summary>
/// An engine service stepped by the host each frame (UI event handling, audio mixing). Systems run
/// in the order they were added.
/// </summary>
public interface IHostSystem
{
    /// <summary>Right after input is polled, before physics and Update (UI clicks and focus).</summary>
    void AfterInputPolled();

    /// <summary>After the frame is drawn (audio mixing, bookkeeping); runs while paused too.</summary>
    void AfterFrameDrawn();
}
