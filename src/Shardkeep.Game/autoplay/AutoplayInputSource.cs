using System.Numerics;
using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// The keys the autoplayer holds, read by the input system like a keyboard, and the pointer it
/// clicks the HUD's item slots with: the built-in player reaches the game only through the same
/// actions a person's keys and mouse do.
/// </summary>
public sealed class AutoplayInputSource : IInputSource
{
    private readonly bool[] held = new bool[(int)Key.Count];

    public bool IsHeld(Key key) => held[(int)key];

    public void Set(Key key, bool down) => held[(int)key] = down;

    public void ReleaseAll() => Array.Clear(held);

    /// <summary>Where the pointer is, in screen pixels; null while the player is not using it.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>The left button, held while <see cref="Pointer"/> is set.</summary>
    public bool PointerDown { get; set; }

    public void Poll(RawInputState state, long frame)
    {
        for (var k = 0; k < held.Length; k++)
        {
            if (held[k])
                state.SetKey((Key)k, true);
        }
        if (Pointer is { } pointer)
        {
            state.MousePosition = pointer;
            state.SetMouse(MouseButton.Left, PointerDown);
        }
    }
}
