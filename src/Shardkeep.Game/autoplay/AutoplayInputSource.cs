using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// The keys the autoplayer holds, read by the input system like a keyboard: the built-in player
/// reaches the game only through the same actions a person's keys do.
/// </summary>
public sealed class AutoplayInputSource : IInputSource
{
    private readonly bool[] held = new bool[(int)Key.Count];

    public bool IsHeld(Key key) => held[(int)key];

    public void Set(Key key, bool down) => held[(int)key] = down;

    public void ReleaseAll() => Array.Clear(held);

    public void Poll(RawInputState state, long frame)
    {
        for (var k = 0; k < held.Length; k++)
        {
            if (held[k])
                state.SetKey((Key)k, true);
        }
    }
}
