/*
 * Records input by comparing each polled state with the one before it and encoding only the
 * differences. Poll lets the inner source fill the state, gathers the frame's changes in a scratch
 * buffer through Change, then appends them to the whole run's buffer behind a header of frame step
 * and change count. ToRecording copies that buffer out, so it can be called at any point between
 * polls. InputReplaySource.ApplyFrame decodes the same layout, so the two must change together.
 */
using Shardkeep.Engine.Input;

namespace Shardkeep.Engine.Replay;

/// <summary>
/// Passes another input source through and keeps what it gave, frame by frame, as changes from the
/// frame before: keys, pad buttons and axes, the mouse, the pad's presence and the window's focus.
/// A frame with no change costs nothing.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private readonly RawInputState last = new();
    private readonly ChangeWriter changes = new();
    /// <summary>
    /// Held apart from the run's buffer because the count goes before the entries and is known only
    /// once the comparison ends.
    /// </summary>
    private readonly ChangeWriter frameChanges = new();
    /// <summary>
    /// Zero until the first change, so the first step equals its frame number: changes on frames 3
    /// and 10 are stored as steps 3 and 7.
    /// </summary>
    private long lastChangedFrame;
    private int changeCount;

    public InputRecorder(IInputSource inner) => Inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public IInputSource Inner { get; }

    /// <summary>The last frame polled.</summary>
    public long Frames { get; private set; }

    public void Poll(RawInputState state, long frame)
    {
        Inner.Poll(state, frame);
        // Frames starts at 0, so the first frame must be 1 or later; strictly rising numbers keep
        // each stored step at least 1, which Validate demands.
        if (frame <= Frames)
            throw new InvalidOperationException($"frame {frame} polled after frame {Frames}: a recording only goes forwards");
        Frames = frame;
        frameChanges.Clear();
        changeCount = 0;
        for (var i = 0; i < (int)Key.Count; i++)
        {
            if (state.IsKeyDown((Key)i) != last.IsKeyDown((Key)i))
                Change(InputChangeKind.Key, i).WriteBool(state.IsKeyDown((Key)i));
        }
        for (var i = 0; i < (int)GamepadButton.Count; i++)
        {
            if (state.IsButtonDown((GamepadButton)i) != last.IsButtonDown((GamepadButton)i))
                Change(InputChangeKind.Button, i).WriteBool(state.IsButtonDown((GamepadButton)i));
        }
        for (var i = 0; i < (int)GamepadAxis.Count; i++)
        {
            // Bits are compared, not values: a NaN would differ from itself on each frame, and 0
            // and -0 would count as equal.
            if (BitConverter.SingleToInt32Bits(state.GetAxis((GamepadAxis)i)) != BitConverter.SingleToInt32Bits(last.GetAxis((GamepadAxis)i)))
                Change(InputChangeKind.Axis, i).WriteFloat(state.GetAxis((GamepadAxis)i));
        }
        for (var i = 0; i < (int)MouseButton.Count; i++)
        {
            if (state.IsMouseDown((MouseButton)i) != last.IsMouseDown((MouseButton)i))
                Change(InputChangeKind.MouseButton, i).WriteBool(state.IsMouseDown((MouseButton)i));
        }
        if (state.MousePosition != last.MousePosition)
        {
            var writer = Change(InputChangeKind.MousePosition, 0);
            // The flag tells the reader whether two floats follow.
            writer.WriteBool(state.MousePosition is not null);
            if (state.MousePosition is { } position)
            {
                writer.WriteFloat(position.X);
                writer.WriteFloat(position.Y);
            }
        }
        if (BitConverter.SingleToInt32Bits(state.MouseWheel) != BitConverter.SingleToInt32Bits(last.MouseWheel))
            Change(InputChangeKind.MouseWheel, 0).WriteFloat(state.MouseWheel);
        if (state.GamepadConnected != last.GamepadConnected)
            Change(InputChangeKind.GamepadConnected, 0).WriteBool(state.GamepadConnected);
        if (state.WindowFocused != last.WindowFocused)
            Change(InputChangeKind.WindowFocused, 0).WriteBool(state.WindowFocused);
        if (state.AnyKeyPressed != last.AnyKeyPressed)
            Change(InputChangeKind.AnyKeyPressed, 0).WriteBool(state.AnyKeyPressed);
        state.CopyTo(last);
        if (changeCount == 0)
            return;
        changes.WriteCount(frame - lastChangedFrame);
        changes.WriteCount(changeCount);
        changes.Append(frameChanges);
        lastChangedFrame = frame;
    }

    /// <summary>The run so far as a recording of <paramref name="frames"/> frames (those polled, by default).</summary>
    public InputRecording ToRecording(string gameVersion, int seed, IReadOnlyList<string> arguments, IReadOnlyList<RecordedAttachment> attachments, long? frames = null) =>
        new(gameVersion, seed, arguments, attachments, frames ?? Frames, changes.ToArray());

    private ChangeWriter Change(InputChangeKind kind, int code)
    {
        // Writes kind and code only; the caller must write the value next, or the reader takes the
        // following entry's bytes for it.
        changeCount++;
        frameChanges.WriteByte((byte)kind);
        frameChanges.WriteCount(code);
        return frameChanges;
    }
}
