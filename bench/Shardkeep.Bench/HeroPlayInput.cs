using Shardkeep.Engine.Input;

namespace Shardkeep.Bench;

/// <summary>
/// A player that never stops: walks one way and back every two seconds, jumps, attacks, throws and
/// holds the heal button in turn, so a benchmark sees a hero in full play rather than standing still.
/// </summary>
public sealed class HeroPlayInput : IInputSource
{
    public void Poll(RawInputState state, long frame)
    {
        var beat = frame % 120;
        state.SetKey(beat < 60 ? Key.Left : Key.Right, true);
        state.SetKey(Key.Space, beat is 10 or 70);
        state.SetKey(Key.J, beat is 25 or 85);
        state.SetKey(Key.K, beat is 40 or 100);
        state.SetKey(Key.L, beat == 50);
        state.SetKey(Key.Down, beat is > 110);
    }
}
