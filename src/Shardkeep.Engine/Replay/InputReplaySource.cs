/*
 * Rebuilds input states by applying recorded changes to a state kept between polls. The
 * constructor reads the first step; Poll applies the blocks that are due, reads the step to the
 * next one and copies the kept state out. Frames must be polled in rising order, as the reader
 * cannot go back. Validate runs the same ApplyFrame over a separate reader and state, which lets
 * InputRecording.Parse refuse bad bytes before play.
 */
using System.Numerics;
using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.Replay;

/// <summary>
/// Plays a recording's input back: each frame gets exactly the devices' state of the same frame of
/// the recorded run. Past the recorded frames nothing is held.
/// </summary>
public sealed class InputReplaySource : IInputSource
{
    private readonly RawInputState replayed = new();
    private readonly ChangeReader reader;
    /// <summary>
    /// The step to this frame is already consumed, so the reader stands at the block's change
    /// count; long.MaxValue means no block is left.
    /// </summary>
    private long nextChangeFrame;

    public InputReplaySource(InputRecording recording)
    {
        Recording = recording ?? throw new ArgumentNullException(nameof(recording));
        reader = new ChangeReader(recording.Changes);
        nextChangeFrame = reader.AtEnd ? long.MaxValue : reader.ReadCount();
    }

    public InputRecording Recording { get; }

    public void Poll(RawInputState state, long frame)
    {
        if (frame > Recording.FrameCount)
        {
            state.Clear();
            return;
        }
        // A loop, so that blocks of skipped frames are applied too: with changes on 3 and 10,
        // polling 2 and then 12 applies both at once.
        while (frame >= nextChangeFrame)
        {
            ApplyFrame(reader, replayed);
            nextChangeFrame = reader.AtEnd ? long.MaxValue : nextChangeFrame + reader.ReadCount();
        }
        replayed.CopyTo(state);
    }

    /// <summary>Decodes the whole change stream once, so a damaged one is refused before play, not met midway.</summary>
    internal static void Validate(InputRecording recording)
    {
        var reader = new ChangeReader(recording.Changes);
        var state = new RawInputState();
        var frame = 0L;
        while (!reader.AtEnd)
        {
            var step = reader.ReadCount();
            // The recorder writes at most one block per frame, so a step is at least 1.
            if (step < 1)
                throw new InvalidDataException("two changes for one frame");
            frame += step;
            // With 10 frames, steps 3 and 8 reach 11 and are refused.
            if (frame > recording.FrameCount)
                throw new InvalidDataException("a change after the last frame");
            ApplyFrame(reader, state);
        }
    }

    private static void ApplyFrame(ChangeReader reader, RawInputState state)
    {
        var count = reader.ReadCount();
        for (var i = 0; i < count; i++)
        {
            var kind = (InputChangeKind)reader.ReadByte();
            // Present for each kind, and ignored by those with a single control, for which the
            // recorder writes 0.
            var code = reader.ReadCount();
            switch (kind)
            {
                case InputChangeKind.Key:
                    state.SetKey((Key)Checked(code, (int)Key.Count), reader.ReadBool());
                    break;
                case InputChangeKind.Button:
                    state.SetButton((GamepadButton)Checked(code, (int)GamepadButton.Count), reader.ReadBool());
                    break;
                case InputChangeKind.Axis:
                    state.SetAxis((GamepadAxis)Checked(code, (int)GamepadAxis.Count), reader.ReadFloat());
                    break;
                case InputChangeKind.MouseButton:
                    state.SetMouse((MouseButton)Checked(code, (int)MouseButton.Count), reader.ReadBool());
                    break;
                case InputChangeKind.MousePosition:
                    state.MousePosition = reader.ReadBool() ? new Vector2(reader.ReadFloat(), reader.ReadFloat()) : null;
                    break;
                case InputChangeKind.MouseWheel:
                    state.MouseWheel = reader.ReadFloat();
                    break;
                case InputChangeKind.GamepadConnected:
                    state.GamepadConnected = reader.ReadBool();
                    break;
                case InputChangeKind.WindowFocused:
                    state.WindowFocused = reader.ReadBool();
                    break;
                case InputChangeKind.AnyKeyPressed:
                    state.AnyKeyPressed = reader.ReadBool();
                    break;
                default:
                    // The length of an unknown kind's value is not known, so it cannot be skipped.
                    throw new InvalidDataException($"unknown change kind {(int)kind}");
            }
        }
    }

    /// <summary>
    /// Checks the long before narrowing, since a cast alone could wrap a large code into range:
    /// 4294967296 would become 0.
    /// </summary>
    private static int Checked(long code, int count) =>
        code >= 0 && code < count ? (int)code : throw new InvalidDataException($"control {code} is out of range");
}
