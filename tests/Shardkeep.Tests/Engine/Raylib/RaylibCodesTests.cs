/*
 * Checks the tables that turn engine keys and pad buttons into Raylib codes. Each test walks its
 * whole engine enum, demanding a code for every value and no code used twice. A few fixed pairs
 * follow, since two swapped entries would still be unique.
 */
using Raylib_cs;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.RaylibBackend;
using EngineButton = Shardkeep.Engine.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Shardkeep.Tests.Engine.Raylib;

public sealed class RaylibCodesTests
{
    [Fact]
    public void EveryEngineKeyReadsItsOwnRaylibKey()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        // Counts from just after None up to, but not including, Count, so a key added between them
        // is tested without a change here.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var raylib = RaylibCodes.ToRaylib(key);
            Assert.True(raylib != KeyboardKey.Null, $"{key} has no Raylib key, so it can never be pressed");
            // TryAdd keeps the first owner of a code, so on a clash the message can name both
            // keys.
            Assert.True(seen.TryAdd(raylib, key), $"{key} and {seen.GetValueOrDefault(raylib)} both read {raylib}");
        }
        Assert.Equal(KeyboardKey.Q, RaylibCodes.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibCodes.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F11, RaylibCodes.ToRaylib(Key.F11));
    }

    [Fact]
    public void EveryPadButtonReadsItsOwnRaylibButtonByPosition()
    {
        var seen = new Dictionary<RaylibButton, EngineButton>();
        // The same walk as for the keys; Unknown marks a button that has no code.
        for (var button = EngineButton.None + 1; button < EngineButton.Count; button++)
        {
            var raylib = RaylibCodes.ToRaylib(button);
            Assert.True(raylib != RaylibButton.Unknown, $"{button} has no Raylib button");
            Assert.True(seen.TryAdd(raylib, button), $"{button} and {seen.GetValueOrDefault(raylib)} both read {raylib}");
        }
        (EngineButton Engine, RaylibButton Raylib)[] positions =
        [
            (EngineButton.South, RaylibButton.RightFaceDown),
            (EngineButton.East, RaylibButton.RightFaceRight),
            (EngineButton.West, RaylibButton.RightFaceLeft),
            (EngineButton.North, RaylibButton.RightFaceUp),
            (EngineButton.LeftShoulder, RaylibButton.LeftTrigger1),
            (EngineButton.LeftTrigger, RaylibButton.LeftTrigger2),
            (EngineButton.Select, RaylibButton.MiddleLeft),
            (EngineButton.Start, RaylibButton.MiddleRight),
        ];
        // Face buttons are matched by place, not by printed letter: South is the lower one of the
        // right-hand group. LeftShoulder and LeftTrigger are Raylib's LeftTrigger1 and
        // LeftTrigger2, which are easy to swap.
        foreach (var (engine, raylib) in positions)
            Assert.Equal(raylib, RaylibCodes.ToRaylib(engine));
    }
}
