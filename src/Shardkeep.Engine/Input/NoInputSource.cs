namespace Shardkeep.Engine.Input;

/// <summary>Nothing is ever pressed (headless runs without a script).</summary>
public sealed class NoInputSource : IInputSource
{
    public static readonly NoInputSource Instance = new();

    public void Poll(RawInputState state, long frame) { }
}
