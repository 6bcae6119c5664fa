namespace Shardkeep.Engine.Input;

/// <summary>Fills the raw device state at the start of each frame (a backend, or a script).</summary>
public interface IInputSource
{
    void Poll(RawInputState state, long frame);
}
