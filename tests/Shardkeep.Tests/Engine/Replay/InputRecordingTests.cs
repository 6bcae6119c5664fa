/*
 * Checks that recorded input survives the trip through bytes and plays back the same, and that
 * damaged files are refused. A scripted device source is polled through an InputRecorder, the
 * recording is written out and parsed, and an InputReplaySource is then compared with the same
 * script frame by frame. Other tests compare the file sizes of a short and a long hold, and
 * corrupt a good file in several ways to check the reason given.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Replay;

namespace Shardkeep.Tests.Engine.Replay;

public sealed class InputRecordingTests
{
    private const int Frames = 120;

    /// <summary>Every kind of device change, some on the same frame, some held for long.</summary>
    private sealed class EveryDevice : IInputSource
    {
        /// <summary>
        /// The state depends on the frame number alone, so a second instance gives exactly the
        /// input that another one fed to the recorder.
        /// </summary>
        public void Poll(RawInputState state, long frame)
        {
            state.SetKey(Key.Right, frame is >= 3 and <= 90);
            // Down for single frames only, at 17, 34, 51 and so on, which makes each press and its
            // release fall on neighbouring frames.
            state.SetKey(Key.Space, frame % 17 == 0);
            state.SetButton(GamepadButton.South, frame is >= 10 and <= 12);
            state.GamepadConnected = frame >= 5;
            state.SetAxis(GamepadAxis.LeftX, frame >= 5 ? MathF.Sin(frame * 0.1f) : 0f);
            // Null outside frames 20 to 60, so the recording has to carry the pointer's absence as
            // well as its position.
            state.MousePosition = frame is >= 20 and <= 60 ? new Vector2(frame * 1.5f, 270f - frame) : null;
            state.SetMouse(MouseButton.Left, frame is 30 or 31);
            state.MouseWheel = frame == 40 ? -1f : 0f;
            state.WindowFocused = frame is < 70 or > 80;
            state.AnyKeyPressed = frame == 100;
        }
    }

    /// <summary>
    /// Both sources get a fresh state, so nothing carries over from the frame before: a replay that
    /// set only what changed would lose held keys here.
    /// </summary>
    private static (RawInputState Live, RawInputState Replayed) PollBoth(IInputSource live, IInputSource replayed, long frame)
    {
        var a = new RawInputState();
        var b = new RawInputState();
        live.Poll(a, frame);
        replayed.Poll(b, frame);
        return (a, b);
    }

    /// <summary>
    /// Values are compared exactly, stick axes included, so a recording that rounded them would
    /// fail. The messages name the input and frame, since a bare true or false would not show where
    /// playback diverged.
    /// </summary>
    private static void AssertSame(RawInputState expected, RawInputState actual, long frame)
    {
        for (var k = 0; k < (int)Key.Count; k++)
            Assert.True(expected.IsKeyDown((Key)k) == actual.IsKeyDown((Key)k), $"key {(Key)k} at frame {frame}");
        for (var b = 0; b < (int)GamepadButton.Count; b++)
            Assert.True(expected.IsButtonDown((GamepadButton)b) == actual.IsButtonDown((GamepadButton)b), $"button {(GamepadButton)b} at frame {frame}");
        for (var a = 0; a < (int)GamepadAxis.Count; a++)
            Assert.True(expected.GetAxis((GamepadAxis)a) == actual.GetAxis((GamepadAxis)a), $"axis {(GamepadAxis)a} at frame {frame}");
        Assert.True(expected.IsMouseDown(MouseButton.Left) == actual.IsMouseDown(MouseButton.Left), $"mouse button at frame {frame}");
        Assert.True(
            (expected.MousePosition, expected.MouseWheel, expected.GamepadConnected, expected.WindowFocused, expected.AnyKeyPressed)
            == (actual.MousePosition, actual.MouseWheel, actual.GamepadConnected, actual.WindowFocused, actual.AnyKeyPressed),
            $"mouse, pad or focus at frame {frame}");
    }

    private static InputRecording Record(IInputSource source, long frames)
    {
        var recorder = new InputRecorder(source);
        // Frames count from 1, and playback must use the same numbering. The polled state is
        // dropped because the recorder keeps what it needs.
        for (var frame = 1; frame <= frames; frame++)
            recorder.Poll(new RawInputState(), frame);
        return recorder.ToRecording("1.2.3.4", 99, ["--world", "2"], [new RecordedAttachment("Settings.dat", [1, 2, 3])]);
    }

    [Fact]
    public void A_written_recording_plays_back_every_frame_of_every_device_and_nothing_after()
    {
        var recording = InputRecording.Parse(Record(new EveryDevice(), Frames).ToBytes(), "run.rec");
        Assert.Equal(("1.2.3.4", 99, Frames), (recording.GameVersion, recording.Seed, recording.FrameCount));
        Assert.Equal(["--world", "2"], recording.Arguments);
        Assert.Equal([1, 2, 3], Assert.Single(recording.Attachments).Content);

        var live = new EveryDevice();
        var replay = new InputReplaySource(recording);
        for (var frame = 1; frame <= Frames; frame++)
        {
            var (expected, actual) = PollBoth(live, replay, frame);
            AssertSame(expected, actual, frame);
        }
        // One frame past the end the replay must leave a fresh state untouched, even though the
        // script would still report a connected gamepad.
        var (_, past) = PollBoth(live, replay, Frames + 1);
        AssertSame(new RawInputState(), past, Frames + 1);
    }

    [Fact]
    public void Only_changes_are_kept_so_a_long_hold_costs_no_more_than_a_short_one()
    {
        // Both recordings span 60,000 frames, so only the length of the hold differs. Storing even
        // one byte per held frame would far exceed the two allowed.
        var shortHold = new ScriptedInputSource().HoldKey(Key.Right, 2, 3);
        var longHold = new ScriptedInputSource().HoldKey(Key.Right, 2, 50_000);
        // Only the release's frame number takes a byte or two more to write.
        Assert.InRange(Record(longHold, 60_000).ToBytes().Length - Record(shortHold, 60_000).ToBytes().Length, 0, 2);
    }

    /// <summary>
    /// The first string picks the damage in the switch below and the second must appear in the
    /// message. A new name needs its own arm there, or it falls through to the changed format
    /// number.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "is empty" },
        { "garbage", "is not a Shardkeep recording" },
        { "truncated", "is damaged or cut short" },
        { "one byte changed", "is damaged or cut short" },
        { "another format", "is in format 9; this version plays format 1" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_a_one_line_reason(string damage, string reason)
    {
        var whole = Record(new EveryDevice(), Frames).ToBytes();
        byte[] bytes = damage switch
        {
            "empty" => [],
            "garbage" => "PK\u0003\u0004 not a recording at all"u8.ToArray(),
            "truncated" => whole[..(whole.Length / 2)],
            "one byte changed" => Changed(whole, whole.Length / 2),
            _ => Changed(whole, 8, 9),
        };
        // The format case also alters a byte of a finished file, yet must be reported as a format
        // and not as damage, so the parser has to tell the two apart.
        var refused = Assert.Throws<RecordingException>(() => InputRecording.Parse(bytes, "run.rec"));
        Assert.Contains(reason, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    private static byte[] Changed(byte[] bytes, int at, byte? value = null)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero value always gives a different byte, so the default damage can never
        // leave the file intact.
        copy[at] = value ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }
}
